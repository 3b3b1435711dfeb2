using Sorvell.Data.Assets;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;
using Sorvell.Shell.App;
using Sorvell.Shell.Skin;
using Xunit.Abstractions;

namespace Sorvell.Flows.Tests;

/// <summary>
/// A click makes one click sound: every control a player can reach on every screen of the gallery is tapped in turn,
/// and then the back key pressed, and the sounds each of them requested are counted.
/// </summary>
public sealed class ButtonSoundFlowTests(ITestOutputHelper output)
{
    /// <summary>The sounds of a click itself; what a click sets off (a dialog's alert, a story's release) is not one.</summary>
    static readonly Dictionary<string, string> s_clickSounds = new[] { ButtonSounds.Tap, ButtonSounds.Back, ButtonSounds.Ok, "empty" }
        .ToDictionary(AssetDictionary.GetSoundEffect, name => name);

    public static TheoryData<string> Entries => [.. Sorvell.Screens.GalleryTable.Entries.Select(e => e.Name)];

    [Theory]
    [MemberData(nameof(Entries))]
    public void Every_control_of_the_screen_and_the_back_key_sound_at_most_once_and_a_sounding_button_as_it_says(string name)
    {
        var entry = Sorvell.Screens.GalleryTable.Entries.Single(e => e.Name == name);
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
        Assert.True(faults.Count == 0, $"{name}: " + string.Join("; ", faults));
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
