namespace Sorvell.Packer;

public static class PackerCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("pack: not built yet");
        return 1;
    }
}
