/*
 * Checks the data side of the tutorial: which buttons a view switches off for the player's status
 * and step, the table behind that choice, and the captions and picture paths of the tutorial
 * pages. The view reads the player from the shared UserService, so the user is set before the view
 * enters a scene, and the buttons are read after one frame.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Rendering;
using Sorvell.Shell.Toolkit.Tutorial;

namespace Sorvell.Shell.Tests.Toolkit;

public sealed class TutorialObjectTests
{
    [Theory]
    [InlineData(GameStatus.tutorial, 12, "off off on off on")]
    [InlineData(GameStatus.init, 7, "off off on on off")]
    // No step of the table: the fixed list only.
    [InlineData(GameStatus.tutorial, 99, "off off on on on")]
    [InlineData(GameStatus.play, 12, "on on on on on")]
    public void The_view_switches_off_the_fixed_buttons_and_those_of_the_current_step(GameStatus status, int step, string expected)
    {
        using var w = new ShellWorld();
        UserService.SharedInstance.User = Entity.ConvertTo<User>(new OrderedDictionary<string, object?>
        {
            ["id"] = "p",
            ["game_status"] = (int)status,
            ["current_tutorial_id"] = step,
        });
        var b = Enumerable.Range(0, 5).Select(i => new Button("B" + i)).ToArray();
        var view = new TutorialObjectView
        {
            DisabledButton = [b[0], null, b[1]],
            SpecificTutorialIdDisabledButton = new ButtonTable([new ButtonPair(12, [b[3], null]), new ButtonPair(7, [b[4]])]),
        };
        w.Loop.Scenes.CreateNow("t").Add(new Canvas()).Add([.. b, view]);
        w.Frame();
        Assert.Equal(expected, string.Join(" ", b.Select(x => x.Enabled ? "on" : "off")));
    }

    [Fact]
    public void A_table_is_built_once_and_a_repeated_key_fails_it_every_time()
    {
        var table = new ButtonTable([new ButtonPair(1, []), new ButtonPair(2, [])]);
        // The same instance must come back, so what a caller holds stays the table in use.
        Assert.Same(table.GetTable(), table.GetTable());
        Assert.Equal([1, 2], table.GetTable().Keys);
        var broken = new ButtonTable([new ButtonPair(1, []), new ButtonPair(1, [])]);
        Assert.Throws<ArgumentException>(() => broken.GetTable());
        // The second call must fail like the first: a failed build may not leave a half-filled
        // table behind to be returned later.
        Assert.Throws<ArgumentException>(() => broken.GetTable());
    }

    /// <summary>
    /// Main and Event share the root picture folder while the other named families have their own.
    /// The values 0 and 7 have no caption and fall back to the root folder.
    /// </summary>
    [Theory]
    [InlineData(Tutorial.Type.Main, 1, "ゲームの遊び方", "/images/tutorial/1.jpg")]
    [InlineData(Tutorial.Type.Event, 1, "イベントルール", "/images/tutorial/1.jpg")]
    [InlineData(Tutorial.Type.Album, 3, "アルバムについて", "/images/tutorial/album/3.jpg")]
    [InlineData(Tutorial.Type.Community, 2, "ソルトークについて", "/images/tutorial/community/2.jpg")]
    [InlineData(Tutorial.Type.Deck, 4, "デッキ編成について", "/images/tutorial/deck/4.jpg")]
    [InlineData(Tutorial.Type.MixerGacha, 1, "新聞部について", "/images/tutorial/mixer_gacha/1.jpg")]
    [InlineData((Tutorial.Type)0, 2, "", "/images/tutorial/2.jpg")]
    [InlineData((Tutorial.Type)7, 2, "", "/images/tutorial/2.jpg")]
    public void Each_family_has_its_caption_and_picture_folder(Tutorial.Type type, int page, string caption, string path)
    {
        using var w = new ShellWorld();
        // The base ends in a slash and the picture path begins with one; the joined address must
        // hold just one of them.
        ServerConsts.WebResourceBaseURL = "http://127.0.0.1:9/res/";
        Assert.Equal(caption, Tutorial.TitleName(type));
        Assert.Equal("http://127.0.0.1:9/res" + path, Tutorial.PictureAddress(Tutorial.StillImagePath(type, page)));
    }

    /// <summary>
    /// The page comes first in the call but last in the name: page 2 of event 5 is 5_2. Event 2 is
    /// below the limit and uses the shared page, without an event number.
    /// </summary>
    [Theory]
    [InlineData(2, 5, "/images/tutorial/event/5_2")]
    [InlineData(1, 3, "/images/tutorial/event/3_1")]
    [InlineData(1, 2, "/images/tutorial/event/1")]
    public void Events_from_the_third_have_pages_of_their_own(int page, int eventId, string path) =>
        Assert.Equal(path, Tutorial.EventPath(page, eventId));
}
