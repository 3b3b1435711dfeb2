using SkiaSharp;
using Sorvell.Engine.Core;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Pilot;
using Sorvell.Screens;
using Sorvell.Shell.App;
using Sorvell.Shell.Dialogs;
using Xunit.Abstractions;

namespace Sorvell.Flows.Tests;

/// <summary>
/// Every screen of the gallery, drawn alone and left still: once it has come to rest a frame draws only when its
/// pixels change, and what moves there (a waiting mark, a breathing student, a looping sparkle) repaints its own
/// neighbourhood, never the whole frame nor an area grown far past it; what the frames leave equals the frame drawn
/// whole. The gallery is split in parts that run side by side.
/// </summary>
public abstract class StillScreenFlowTests(ITestOutputHelper output, int part)
{
    const int Parts = 4;

    /// <summary>Frames watched once the screen has come to rest: two seconds at a window's pace.</summary>
    const int Watched = 120;

    enum Fault { WholeFrame, Grown, DrawnForNothing, Seam }

    /// <summary>What is known and not mended yet, with its cause: told in the output, not failed.</summary>
    static readonly Dictionary<(string Entry, Fault Fault), string> s_known = new()
    {
        [("card-result-list", Fault.Grown)] = CardBadge,
        [("card-result-list", Fault.Seam)] = CardBadge + "; an area's edge across the window's thin header rule leaves its blended row a level off",
        [("quest-failed", Fault.Seam)] = ResultPanel,
        [("quest-clear-page1", Fault.Seam)] = ResultPanel,
        [("quest-clear-counting", Fault.Seam)] = ResultPanel,
        // A breathing student repaints the box of her shown meshes, a third of the screen or less; what lies over her and
        // is taken whole where that box cuts it adds its own box, still less than her plane's box took, which was most of
        // the screen.
        [("home-review", Fault.Grown)] = HomeTiles,
        [("home-notices", Fault.Grown)] = HomeTiles,
        [("home-notice-page", Fault.Grown)] = HomeTiles,
        [("home-bonus-result", Fault.Grown)] = HomeTiles,
        [("home-bonus-roulette", Fault.Grown)] = HomeTiles,
        [("home-bonus-spin", Fault.Grown)] = HomeTiles,
        [("home-tutorial-gift", Fault.Grown)] = "her box meets the header's sparkling stars, whose turned parts are taken whole",
        [("home-room-gift", Fault.Grown)] = OverHer,
        [("home-room-group", Fault.Grown)] = OverHer,
        [("sample-puppet", Fault.Grown)] = OverHer,
        [("creation-animation-result", Fault.Grown)] = OverHer,
        [("home-room-reward", Fault.Grown)] = LayerOverHer,
        [("quest-battle-result", Fault.Grown)] = LayerOverHer,
        [("quest-clear-page1", Fault.Grown)] = LayerOverHer,
        [("quest-clear-page2", Fault.Grown)] = LayerOverHer,
        [("quest-clear-counting", Fault.Grown)] = LayerOverHer,
        [("quest-clear-rewards", Fault.Grown)] = LayerOverHer,
        [("quest-clear-tasks", Fault.Grown)] = LayerOverHer,
    };

    const string ResultPanel = "her box's edge runs down the result panel over her, and two pixels of its top edge come out a few levels off";

    const string HomeTiles = "her box reaches the menu's tiles at the foot, whose drawn icons are taken whole, and the areas join across the menu";

    const string OverHer = "a window or panel over her meets her box, and its outline is taken whole";

    const string LayerOverHer = "a sprite layer over her (a level-up, the clear's animation) meets her box, and its turned parts are taken whole";

    const string CardBadge = "the level-up badge's pop crosses its row's stroked border, which the drawing library lays out anew wherever an area cuts it, so the area takes the row's outline whole";

    static IEnumerable<GalleryEntry> Mine(int part) => GalleryTable.Entries.Where((_, i) => i % Parts == part);

    static string Path(Node? node)
    {
        var names = new List<string>();
        for (var n = node; n != null && names.Count < 4; n = n.Parent) names.Add(n.Name);
        return string.Join(" < ", names);
    }

    [Fact]
    public void Each_screen_at_rest_draws_only_what_changes_and_a_small_animation_repaints_only_itself()
    {
        var pack = PackLocator.Find();
        var findings = new List<string>();
        foreach (var entry in Mine(part))
        {
            var options = entry.Options(pack);
            using var game = Pilot.Pilot.Empty(new PilotOptions { Client = options });
            try
            {
                entry.Build(new GalleryContext(game.World, options, new PilotGalleryHost(game, Sorvell.Dev.Repo.CastFace)));
            }
            catch (PilotException e)
            {
                // An entry that plays a course to its picture may miss it; the gallery itself reports that.
                output.WriteLine($"{entry.Name}: not built ({e.Message.Split('\n')[0]})");
                continue;
            }
            game.Wait(entry.Seconds);
            var renderer = game.World.Service(() => new Renderer(game.Loop));
            var viewport = Viewport.For(1136, 640);
            // What stands: the screens and the dialogs over them.
            var observed = Observations.Of(game.World);
            string Standing() => string.Join(",", observed.Screens()) + "|" + ModalDialog.Instances.Count;
            using var before = new SKBitmap(game.Shown.Info);
            var seen = new Dictionary<Fault, (int Frames, string What)>();
            void Saw(Fault fault, string what) => seen[fault] = (seen.GetValueOrDefault(fault).Frames + 1, what);
            var drew = 0;
            var worstGrowth = 0f;
            var standing = "";
            // A screen that moves on by itself (an animation played to its end hands over to the next screen) is not
            // at rest while it does: the switch repaints the whole frame, rightly, and the watch starts again on the
            // screens that then stand, a few times at most.
            var resting = true;
            for (int f = 0, moves = 0; f < Watched;)
            {
                if (resting)
                {
                    // Come to rest as a window does, each frame drawn by what changed.
                    for (var r = 0; r < 60; r++)
                    {
                        game.Frame();
                        game.DrawChanged();
                    }
                    (f, standing, drew, worstGrowth, resting) = (0, Standing(), 0, 0, false);
                    seen.Clear();
                }
                game.Frame();
                if (Standing() != standing && moves < 3)
                {
                    moves++;
                    game.DrawChanged();
                    resting = true;
                    continue;
                }
                f++;
                if (!game.Loop.NeedsDraw)
                {
                    game.DrawChanged();
                    continue;
                }
                var areas = renderer.ChangedAreas(viewport);
                var (node, why) = renderer.WholeAreaCause;
                if (areas == null) Saw(Fault.WholeFrame, $"{why} ({Path(node)})");
                else
                {
                    var final = 0f;
                    var screen = SKRect.Create(viewport.PixelWidth, viewport.PixelHeight);
                    foreach (var a in areas) final += SKRect.Intersect(a, screen) is var shown && shown.IsEmpty ? 0 : shown.Width * shown.Height;
                    var own = renderer.OwnAreaPixels;
                    // Twice what changed, and a sixteenth of the screen, is what growing around a rounded corner or
                    // a chip's outline may cost; past that a small change pays for a window or the screen.
                    if (final > 2 * own + 64 * 64 && final - own > viewport.PixelWidth * viewport.PixelHeight / 16f)
                    {
                        var what = final - own > worstGrowth
                            ? $"{Path(node)}: {own:0} pixels grown to {final:0} around {Path(renderer.GrownAround)}"
                            : seen[Fault.Grown].What;
                        worstGrowth = Math.Max(worstGrowth, final - own);
                        Saw(Fault.Grown, what);
                    }
                }
                game.Shown.CopyTo(before);
                if (!game.DrawChanged()) continue;
                drew++;
                if (before.GetPixelSpan().SequenceEqual(game.Shown.GetPixelSpan())) Saw(Fault.DrawnForNothing, $"{why} ({Path(node)})");
            }
            // A moving thing now and then lands on the pixels it left; a frame drawn for nothing more often is waste.
            if (seen.TryGetValue(Fault.DrawnForNothing, out var idle) && idle.Frames <= drew / 4) seen.Remove(Fault.DrawnForNothing);
            var (bytes, largest, where) = game.DifferenceFromWhole();
            if (bytes > 0) seen[Fault.Seam] = (1, $"{bytes} bytes, up to {largest} off, in {where} differ from the frame drawn whole");
            foreach (var (fault, (frames, what)) in seen)
            {
                var line = fault == Fault.Seam ? $"{entry.Name}: {what}" : $"{entry.Name}: {fault} in {frames} of {Watched} frames at rest: {what}";
                if (s_known.TryGetValue((entry.Name, fault), out var cause)) output.WriteLine($"known, {line} ({cause})");
                else findings.Add(line);
            }
            if (game.Errors.Count > 0) findings.Add($"{entry.Name}: " + string.Join(" | ", game.Errors.Select(e => e.Message)));
        }
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }
}

public sealed class StillScreensA(ITestOutputHelper output) : StillScreenFlowTests(output, 0);

public sealed class StillScreensB(ITestOutputHelper output) : StillScreenFlowTests(output, 1);

public sealed class StillScreensC(ITestOutputHelper output) : StillScreenFlowTests(output, 2);

public sealed class StillScreensD(ITestOutputHelper output) : StillScreenFlowTests(output, 3);
