using System.Diagnostics;
using Sorvell.Engine.Core;
using Sorvell.Engine.Storage;
using Sorvell.Screens.Title;
using Sorvell.Shell.App;

namespace Sorvell.Dev;

/// <summary>
/// What keeping the preferences costs. A save is made on each change of a setting (a volume slider saves at each
/// step of its drag), and writes two flushed files: the main one and its backup. Still frames must not save at all.
/// </summary>
public static class BenchPreferences
{
    public static void Run(BenchFigures figures)
    {
        SaveTime(figures);
        StillFrames(figures);
    }

    /// <summary>The median time of one save of a profile's worth of values (about a hundred entries), in a fresh profile folder.</summary>
    static void SaveTime(BenchFigures figures)
    {
        var paths = WorldPaths.Temporary();
        try
        {
            using var world = new World(new WorldOptions { Seed = 1, Paths = paths });
            var preferences = Preferences.Of(world);
            for (var i = 0; i < 100; i++)
                preferences.SetString("key_" + i, new string('x', 40));
            preferences.Save();
            var times = new List<double>();
            for (var i = 0; i < 40; i++)
            {
                preferences.SetInt("key_0", i);
                var clock = Stopwatch.StartNew();
                if (!preferences.Save())
                {
                    figures.Unmet("preferences.save_ms", "a save was refused");
                    return;
                }
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            figures.PrintRepeated("preferences.save_ms", times, null, " ms");
        }
        finally
        {
            paths.DeleteTemporary();
        }
    }

    /// <summary>Saves made over 120 frames of the title at rest: none is the budget.</summary>
    static void StillFrames(BenchFigures figures)
    {
        using var game = Pilot.Pilot.Start(new Pilot.PilotOptions { Client = new ClientOptions { ContentDir = Repo.DefaultPack } });
        game.UntilScreen<TitleController>().Until("はじめる").Wait(2);
        var file = Preferences.Of(game.World).FilePath;
        DateTime Written() => File.Exists(file) ? File.GetLastWriteTimeUtc(file) : DateTime.MinValue;
        var saves = 0;
        var last = Written();
        for (var frame = 0; frame < 120; frame++)
        {
            game.Frame();
            var now = Written();
            if (now != last) saves++;
            last = now;
        }
        figures.Print("preferences.saves_in_120_still_frames", saves, 0);
    }
}
