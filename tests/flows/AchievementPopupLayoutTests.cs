/*
 * Opens the cleared-achievement overlay over the title screen with a hand-built report and
 * measures the popup in screen coordinates. Report makes the single cleared achievement, and its
 * two arguments give the four cases, with or without a trophy and a following achievement. The
 * test hands it to the overlay, waits for the popup to appear, then compares each visible label's
 * rectangle with the window's, both converted by OnScreen.
 */
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Achievements;
using Sorvell.Screens.Title;

namespace Sorvell.Flows.Tests;

/// <summary>Each popup layout of the cleared-achievement overlay shows its reward and holds all it shows inside its window.</summary>
public sealed class AchievementPopupLayoutTests
{
    /// <summary>
    /// Converts two opposite corners and sorts them per axis, so the result has no negative size
    /// even if the conversion flips an axis.
    /// </summary>
    static Rect OnScreen(Node node)
    {
        var a = InputSystem.LocalToScreen(node, node.Rect.Min);
        var b = InputSystem.LocalToScreen(node, node.Rect.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Goes through Initialize with nested dictionaries, so the popup gets its data by parsing.
    /// Without a trophy its two keys are absent, whereas a missing next achievement keeps its key
    /// with a null value.
    /// </summary>
    static UserModification Report(bool trophy, string? next)
    {
        var entry = new OrderedDictionary<string, object?>
        {
            ["achievement"] = new OrderedDictionary<string, object?> { ["id"] = 1L, ["name"] = "はじめの一話", ["description"] = "ストーリーを1話読む", ["kind"] = 1L, ["category"] = 1L },
            ["content"] = new OrderedDictionary<string, object?> { ["display_name"] = "ダイヤ", ["amount"] = 50L },
            ["next_achievement_name"] = next,
            ["is_bluk"] = false,
        };
        if (trophy)
        {
            entry["trophy_name"] = "しおり";
            entry["trophy_asset_code"] = "images/trophy/1.png";
        }
        var modification = new UserModification();
        modification.Initialize(new OrderedDictionary<string, object?> { ["clear_achievements"] = new List<object?> { entry } });
        return modification;
    }

    [Theory]
    [InlineData(true, "ひとつの章")]
    [InlineData(true, null)]
    [InlineData(false, "ひとつの章")]
    [InlineData(false, null)]
    public void The_popup_shows_its_reward_and_every_line_inside_its_window(bool trophy, string? next)
    {
        using var game = Games.Start(online: true);
        game.Until("はじめる").UntilScreen<TitleController>();
        Assert.True(ClearAchievementsAnimationController.TryAddController(Report(trophy, next), () => { }));
        game.Until("はじめの一話").Wait(1.5);
        var popup = game.World.Loop.Scenes.Find(ClearAchievementsAnimationController.SceneName)!.Roots
            .OfType<ClearAchievementsAnimationController>().Single().ShownPopup!;
        // The window is the popup's first child, so reordering its children changes what the
        // labels are measured against.
        var window = OnScreen(popup.Children[0]);
        var shown = popup.FindAll<Label>(includeInactive: false).Where(l => l.ActiveInTree && l.Text.Length > 0).ToList();
        Assert.Contains(shown, l => l.Text.Contains("×50", StringComparison.Ordinal));
        // The reward names no picture: the gem stands beside its amount.
        Assert.True(popup.FindAll<Sorvell.Shell.Toolkit.AsyncTextureLoader>(includeInactive: false).Single(l => l.Name == "RewardImage").IsLoaded);
        // The hint that a tap closes the popup stands under the window, on the curtain; everything else is inside.
        Assert.Single(shown, l => l.Text == AchievementClearItem.TapHint);
        foreach (var label in shown.Where(l => l.Text != AchievementClearItem.TapHint))
        {
            // Compares the label's rectangle, not its glyphs; touching the window's edge passes,
            // as there is no tolerance.
            var r = OnScreen(label);
            Assert.True(r.X >= window.X && r.Y >= window.Y && r.X + r.Width <= window.X + window.Width && r.Y + r.Height <= window.Y + window.Height,
                $"「{label.Text}」 at {r} runs out of the window {window}");
        }
        game.AssertNoUnexpectedErrors();
    }
}
