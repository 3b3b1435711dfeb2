namespace Sorvell.Dev;

public static class DevMain
{
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "pack")
            return Sorvell.Packer.PackerCommand.Run(args[1..]);
        Console.Error.WriteLine("usage: ./dev pack|check|serve|gallery|bench|publish|play");
        return 2;
    }
}
