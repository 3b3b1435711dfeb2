/*
 * Tests popup curtains, the evolution bonus dialogs and banner taps inside a running ShellWorld.
 * The curtain tests build popups by hand, add them to the tree and step frames, after which
 * SingleCurtain's static Instances list decides which curtain shows. The bonus test walks a chain
 * of modal dialogs by pressing submit on the open one. The banner test opens screens from table
 * rows. Nothing here draws to a real window: state is read from nodes, dialogs and the world
 * between frames.
 */
using System.Globalization;
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Popups;
using Sorvell.Shell.Records;

namespace Sorvell.Shell.Tests;

public sealed class PopupTests
{
    /// <summary>
    /// The image and its curtain are attached before the popup joins the tree, so all three enter
    /// together. The caller must step a frame before reading IsShown.
    /// </summary>
    static (Node Popup, SingleCurtain Curtain) Popup(Node under, string name)
    {
        var popup = new Node(name).Fill();
        var image = new Box("Curtain").Fill();
        var curtain = image.Attach(new SingleCurtain());
        under.Add(popup.Add(image));
        return (popup, curtain);
    }

    [Fact]
    public void Only_the_front_popups_curtain_shows_and_the_one_beneath_returns_when_it_closes()
    {
        using var w = new ShellWorld();
        var home = w.Enter<HomeScreen>();
        var (first, firstCurtain) = Popup(home.Canvas, "first");
        w.Frame();
        Assert.True(firstCurtain.IsShown);
        Assert.Equal(SingleCurtain.CurtainColor, ((Graphic)firstCurtain.Node).Color);
        var (second, secondCurtain) = Popup(home.Canvas, "second");
        w.Frame();
        Assert.Equal((false, true), (firstCurtain.IsShown, secondCurtain.IsShown));
        // With two open, closing the front one leaves the curtains as they are until it goes away.
        secondCurtain.Close();
        // Close gives a speed of 1 while another popup is open beneath, but -1 below, where the
        // closing curtain is the last. The direction depends on how many are open, so the order of
        // these two closes matters.
        Assert.Equal(1, secondCurtain.Speed);
        second.Destroy();
        Assert.True(firstCurtain.IsShown);
        Assert.Equal(1f, firstCurtain.Node.GroupAlpha);
        firstCurtain.Close();
        Assert.Equal(-1, firstCurtain.Speed);
        // Deactivating the popup, without destroying it, is enough to take its curtain off the
        // shared list.
        first.Active = false;
        Assert.Empty(SingleCurtain.Instances);
    }

    [Fact]
    public void A_curtain_under_a_deeper_camera_wins_over_a_later_sibling_and_an_inactive_one_is_never_chosen()
    {
        using var w = new ShellWorld();
        var home = w.Enter<HomeScreen>();
        var front = new Canvas("Front") { Depth = 40 };
        home.Scene!.Add(front);
        var (_, deep) = Popup(front, "deep");
        var (late, shallow) = Popup(home.Canvas, "late");
        w.Frame();
        SingleCurtain.ShowTopCurtain(false);
        Assert.Equal((true, false), (deep.IsShown, shallow.IsShown));
        // No frame is stepped after this: switching the canvas off hands the curtain over at once.
        front.Active = false;
        Assert.True(shallow.IsShown);
        // A negative result puts the first argument ahead: the popup added last sorts before the
        // canvas's first child.
        Assert.True(SingleCurtain.CompareHierarchy(late, home.Canvas.Children[0]) < 0);
    }

    [Fact]
    public void Evolution_bonus_items_show_one_dialog_after_another_then_the_completion()
    {
        using var w = new ShellWorld();
        w.Enter<HomeScreen>();
        Item ItemOf(int id, string name) => new() { Id = id, Name = name };
        var modification = new UserModification
        {
            BonusItemDiffs =
            [
                new CardEvolvedBonusItemDiff { Item = ItemOf(1, "星のしおり"), PreviousAmount = 7, NewAmount = 10 },
                new CardEvolvedBonusItemDiff { Item = ItemOf(2, "潮風の貝殻"), PreviousAmount = 0, NewAmount = 1 },
            ],
        };
        var done = 0;
        modification.ShowEvolutionBonusItems(() => done++);
        w.Frames(3);
        var first = Assert.IsType<SingleGetItemDialog>(Assert.Single(ModalDialog.Instances));
        // The number won is the difference, 10 - 7 = 3, while the total shows the new amount, 10.
        Assert.Equal(("イベントカード才能開花報酬", "「星のしおり」を獲得しました", "獲得星のしおり", "3", "星のしおり合計", "10"),
            (first.Caption, first.Message, first.GetItemCaption, first.GetItemNum, first.TotalItemCaption, first.TotalItemNum));
        first.OnClickedSubmitButton();
        w.Frames(3);
        Assert.Equal("「潮風の貝殻」を獲得しました", Assert.Single(ModalDialog.Instances).Message);
        Assert.Equal(0, done);
        ModalDialog.Instances[0].OnClickedSubmitButton();
        Assert.Equal(1, done);
        // With no bonus items set there is no dialog to wait for, so the callback runs within the
        // call and done goes from 1 to 2.
        new UserModification().ShowEvolutionBonusItems(() => done++);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// A null type falls back to OtherScreen, and a null last column means the tap leaves
    /// HomeScreen in front. An end of 0 seconds stands for no end at all, and -60 for one a minute
    /// past.
    /// </summary>
    public static TheoryData<string?, int, string, Type?> Banners => new()
    {
        { null, 0, "tap", typeof(OtherScreen) },
        { "Sorvell.StackedScreen", 0, "tap", typeof(StackedScreen) },
        { "Sorvell.HiddenScreen", 0, "tap", null },
        { "Sorvell.OtherScreen", -60, "empty", null },
    };

    [Theory]
    [MemberData(nameof(Banners))]
    public void A_tapped_banner_opens_the_screen_it_names_unless_it_has_ended(string? type, int endsInSeconds, string sound, Type? opened)
    {
        using var w = new ShellWorld();
        w.Enter<HomeScreen>();
        // The end is counted from the server's clock, not the machine's.
        var ends = TimeService.SharedInstance.ServerDateTime.AddSeconds(endsInSeconds);
        var banner = Entity.ConvertTo<Banner>(new OrderedDictionary<string, object?>
        {
            ["id"] = 1,
            ["controller_type"] = type ?? "Sorvell.OtherScreen",
            ["ended_at"] = endsInSeconds == 0 ? null : ends.ToString("o", CultureInfo.InvariantCulture),
            ["parameter_map"] = new OrderedDictionary<string, object?> { ["event_id"] = 4 },
        })!;
        // The result is dropped: sounds made while the screen opened must not count, as the check
        // below expects exactly one.
        w.Observed();
        banner.OnClicked();
        w.Frames(4);
        Assert.Equal(["sound/se/" + sound + ".wav.respack"], w.Observed().Sounds);
        // Root comes first and the stacked screens after it, so the last entry is the front
        // screen, or the root when nothing is stacked.
        var screens = new List<object> { w.Root! };
        screens.AddRange(w.Subs);
        Assert.Equal(opened ?? typeof(HomeScreen), screens[^1].GetType());
    }
}
