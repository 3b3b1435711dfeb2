using Sorvell.Engine.Input;
using Sorvell.Screens.Home;
using Sorvell.Screens.Story;
using Sorvell.Screens.StoryIndex;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Toolkit.Tutorial;

namespace Sorvell.Flows.Tests;

/// <summary>The home tutorial's first stretch from an account the debug switch put in it, by taps only.</summary>
public sealed class HomeTutorialFlowTests
{

    /// <summary>A real tap on a label under the overlay: the overlay, not the pilot, decides what it reaches.</summary>
    static Pilot.Pilot Under(Pilot.Pilot game, string text)
    {
        var (_, x, y) = game.LabelPoints().First(l => l.Text == text);
        return game.TapAt(x, y);
    }

    static Pilot.Pilot Under(Pilot.Pilot game, Engine.Tree.Node node)
    {
        var center = Pilot.Pilot.ScreenCenter(node);
        return game.TapAt(center.X, Engine.Rendering.Canvas.LayoutHeight - center.Y);
    }

    [Fact]
    public void Her_lines_the_name_the_gift_in_her_room_and_her_first_love_story_follow_one_another_and_a_failed_story_is_asked_again()
    {
        using var game = Games.Start(online: true, developer: true);
        game.Until("はじめる").Wait(2).Tap("DEBUG").Tap("ホームチュートリアル").Until("ホームのチュートリアルから").Tap("OK").Wait(0.5).Tap("閉じる").Wait(0.5);
        game.Tap("はじめる").UntilScreen<MypageController>();
        for (var i = 0; i < 60 && AppApplication.IsLoadedController<LoginBonusAnimationController>(); i++)
            game.TapAt(568, 400).Wait(1);
        var home = Games.Home(game);
        var script = Assert.IsType<MypageTutorial>(home.Tutorial);

        // Her lines in the wide balloon, home's menu away; each tap on the screen goes on.
        game.Until("宵凪学院へようこそ");
        Assert.False(home.MainView.Active);
        Assert.True(home.TalkTouchButton.Active);
        game.TapAt(568, 320).Until("学院のこと、案内してあげる").TapAt(568, 320).Wait(0.3).TapAt(568, 320);
        game.UntilTrue(() => home.NicknameView.Active, "the name's window");
        Assert.Equal(MypageTutorial.PresetNickname, home.NicknameView.Text);
        Assert.NotEqual(MypageTutorial.PresetNickname, home.MainView.PlayerNameText);
        game.Tap("決定").UntilTrue(() => !home.NicknameView.Active, "the name sent").Wait(0.3);
        // The player's card, hidden behind her lines, bears the new name when the menu comes back.
        Assert.Equal(MypageTutorial.PresetNickname, home.MainView.PlayerNameText);
        game.TapAt(568, 320).Wait(0.3).TapAt(568, 320).Wait(0.3).TapAt(568, 320).Until("花束(小)を1個あげるよ");

        // The guide's tap brings the menu back with the finger on the room entry, and only that entry takes taps.
        game.TapAt(568, 320).Wait(0.5);
        Assert.True(home.MainView.Active);
        Assert.False(home.TalkTouchButton.Active);
        Under(game, "ストーリー").Wait(0.5);
        Assert.False(AppApplication.IsLoadedController<StoryIndexController>());
        Under(game, "ルーム").UntilTrue(() => home.CurrentViewType == MypageController.ViewType.CharacterRoom && home.CharacterRoomView.ColumnsShown, "her room");
        game.UntilTrue(() => home.TutorialRoot.TutorialObjects.Count > 0, "the finger on the gift entry");
        Under(game, "ギフト").UntilTrue(() => home.CharacterRoomView.UseItemsView.Active, "the gift window");
        Under(game, home.CharacterRoomView.UseItemsView.Cells[1]).Wait(0.3).Wait(0.3);
        Under(game, "プレゼントする");

        // The gift's effect, then the guide's two words and the story, whose first request fails and is asked again.
        game.Fault("get_love_story", "500").ExpectErrors(1);
        game.Until("後で試してみて", 30).TapAt(568, 320).Until("親愛ストーリー").TapAt(568, 320).Wait(1);
        for (var i = 0; i < 10 && Shell.Dialogs.ModalDialog.AnyOpen; i++) game.Tap("OK").Wait(0.5);
        game.Until("親愛ストーリー").TapAt(568, 320).UntilScreen<StoryController>();
        Assert.Equal(0, script.RemainingSteps);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_queue_is_filled_only_by_its_start_and_an_unknown_step_or_a_step_past_the_last_does_nothing()
    {
        using var game = Pilot.Pilot.Start();
        game.UntilScreen<Screens.Title.TitleController>();
        var home = new MypageController();
        game.World.Loop.Scenes.Find("Title")!.Roots.OfType<Screens.Title.TitleController>().Single().Add(home);
        var script = Assert.IsType<MypageTutorial>(home.Tutorial);

        // No lines at all: the name's window still opens at its step.
        script.Init(MypageTutorialStep.InputUserName, [null, null]);
        Assert.Equal(12, script.RemainingSteps);
        for (var i = 0; i < 5; i++) script.Next();
        Assert.True(home.NicknameView.Active);
        Assert.True(home.TalkTouchButton.Active);
        Assert.False(home.MainView.Active);

        // A second start drops what was left of the first.
        script.Init(MypageTutorialStep.Quest, null);
        Assert.Equal(2, script.RemainingSteps);
        script.Init((MypageTutorialStep)14, null);
        Assert.Equal(0, script.RemainingSteps);
        script.Next();
        Assert.Equal(0, script.RemainingSteps);
    }
}
