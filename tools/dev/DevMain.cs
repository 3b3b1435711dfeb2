/*
 * Gathers the commands that the verb classes create under one root, from which System.CommandLine
 * picks by the arguments; a new verb must be added here to be reachable.
 */
using System.CommandLine;

namespace Sorvell.Dev;

/// <summary>The verbs of ./dev; each lives in its own file.</summary>
public static class DevMain
{
    public static int Run(string[] args)
    {
        var root = new RootCommand("Sorvell's developer verbs")
        {
            PackVerb.Create(),
            CheckVerb.Create(),
            ServeVerb.Create(),
            PlayVerb.Create(),
            GalleryVerb.Create(),
            BenchVerb.Create(),
            PublishVerb.Create(),
            CrashVerb.Create(),
            DamageVerb.Create(),
            MonkeyVerb.Create(),
        };
        // Returns the chosen verb's own result, such as 2 when the damage verb gets no window
        // session; arguments that do not parse give an error and non-zero.
        return root.Parse(args).Invoke();
    }
}
