namespace Sorvell.Desktop;

public static class DesktopMain
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("sorvell: the window is not built yet");
        return 1;
    }
}
