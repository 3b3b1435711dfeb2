using Sorvell.Data.Assets;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;
using Sorvell.Screens;
using Sorvell.Shell.App;
using Sorvell.Shell.Skin;
using Xunit.Abstractions;

namespace Sorvell.Flows.Tests;

/// <summary>
/// A click makes one click sound: every control a player can reach on every screen of the gallery is tapped in turn,
/// and then the back key pressed, and the sounds each of them requested are counted. The gallery is split in parts
/// that run side by side.
/// </summary>
public abstract class ButtonSoundFlowTests(ITestOutputHelper output, int part)
{
    /// <summary>Two: each part builds a game a screen at a time, and more of them side by side ask too much memory.</summary>
    const int Parts = 2;

    /// <summary>The sounds of a click itself; what a click sets off (a dialog's alert, a story's release) is not one.</summary>
    static readonly Dictionary<string, string> s_clickSounds = new[] { ButtonSounds.Tap, ButtonSounds.Back, ButtonSounds.Ok, "empty" }
        .ToDictionary(AssetDictionary.GetSoundEffect, name => name);

    [Fact]
    public void Every_control_of_each_screen_and_the_back_key_sound_at_most_once_and_a_sounding_button_as_it_says()
    {
        var faults = new List<string>();
        foreach (var entry in GalleryTable.Entries.Where((_, i) => i % Parts == part))
            Check(entry, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    void Check(GalleryEntry entry, List<string> found)
    {
        var name = entry.Name;
        var options = entry.Options(Sorvell.Pilot.PackLocator.Find());
        using var pilot = Sorvell.Pilot.Pilot.Empty(new Sorvell.Pilot.PilotOptions { Client = options });
        using var _ = World.Enter(pilot.World);
        entry.Build(new GalleryContext(pilot.World, options, new Sorvell.Pilot.PilotGalleryHost(pilot)));
        pilot.Wait(entry.Seconds);
        Observations.Of(pilot.World).Take();

        var controls = pilot.ControlPoints().Select(p => (p.X, p.Y, Node: pilot.HitAt(p.X, p.Y)!)).ToList();
        var faults = new List<string>();
        foreach (var (x, y, node) in controls)
        {
            // Only what still stands where it stood: an earlier tap may have opened a panel or another screen.
            if (!node.IsAlive || pilot.HitAt(x, y) != node) continue;
            var button = node.FindAncestor<Button>(includeSelf: true);
            if (button is { IsInteractable: false }) continue;
            var expected = (button as SoundingButton)?.Sound;
            pilot.TapAt(x, y).Wait(0.5);
            var all = Observations.Of(pilot.World).Take().Sounds;
            var heard = ClickSounds(all);
            var what = Path(button ?? node);
            output.WriteLine($"{name} | {what} | {string.Join(",", heard)}");
            if (heard.Count > 1) faults.Add($"{what}: {string.Join(", ", heard)}");
            else if (expected != null && all.Count(code => code == AssetDictionary.GetSoundEffect(expected)) != 1)
                faults.Add($"{what}: says {expected}, made {string.Join(", ", all)}");
        }
        pilot.Key(Key.Escape).Wait(0.5);
        var back = ClickSounds(Observations.Of(pilot.World).Take().Sounds);
        output.WriteLine($"{name} | back key | {string.Join(",", back)}");
        if (back.Count > 1) faults.Add($"the back key: {string.Join(", ", back)}");
        if (faults.Count > 0) found.Add($"{name}: " + string.Join("; ", faults));
    }

    static List<string> ClickSounds(List<string> codes) => [.. codes.Where(s_clickSounds.ContainsKey).Select(code => s_clickSounds[code])];

    static string Path(Node node)
    {
        var names = new List<string>();
        for (var n = node; n != null && names.Count < 4; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}

public sealed class ButtonSoundsA(ITestOutputHelper output) : ButtonSoundFlowTests(output, 0);

public sealed class ButtonSoundsB(ITestOutputHelper output) : ButtonSoundFlowTests(output, 1);
