using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Pilot;
using Sorvell.Protocol.Core;
using Sorvell.Screens.Home;
using Sorvell.Screens.Settings;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>The settings screen from home over the stand-in server: device settings that outlive a restart, names and the take-over password.</summary>
public sealed class SettingFlowTests
{
    static Pilot.Pilot Start(Engine.Core.WorldPaths paths) =>
        Pilot.Pilot.Start(new PilotOptions { Paths = paths, Client = new ClientOptions { ContentDir = PackLocator.Find(), Online = true } });

    static SettingController Screen(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(SettingController.SceneName)!.Roots.OfType<SettingController>().Single(c => c.IsAlive);

    static Pilot.Pilot Home(Pilot.Pilot game)
    {
        Games.StartHome(game).Wait(1);
        if (AppApplication.IsLoadedController<InfosController>()) game.Tap("閉じる").Wait(0.5);
        return game;
    }

    static SettingController Open(Pilot.Pilot game)
    {
        game.Tap("設定").UntilScreen<SettingController>().UntilTrue(() => Screen(game).ApplicationView.Initialized, "the settings").Wait(0.3);
        return Screen(game);
    }

    [Fact]
    public void Settings_are_filled_silently_act_on_release_and_hold_after_a_restart_with_the_new_nickname()
    {
        using var scratch = new ScratchProfile();
        using (var game = Start(scratch.Paths))
        {
            Home(game);
            // Stored choices the screen must show as they are, without acting on them.
            LocalUserSetting.SharedInstance.DownloadVoice = false;
            LocalUserSetting.SharedInstance.BgmVolume = 0.3f;
            // The two requests that must not go out on opening are counted here, answered as the server would.
            var sent = new List<string>();
            foreach (var path in new[] { "/settings/update_sound_setting", "/settings/update_push_notification_enable_setting" })
                LocalAnswers.Of(game.World).Answer(path, _ =>
                {
                    sent.Add(path);
                    return new OrderedDictionary<string, object?>();
                });
            var screen = Open(game);
            var app = screen.ApplicationView;
            Assert.False(app.DownloadVoiceToggle.IsOn);
            Assert.Equal(0.3f, app.BgmSlider.Value, 3);
            Assert.DoesNotContain(sent, p => p.Contains("update_sound_setting", StringComparison.Ordinal) || p.Contains("push_notification", StringComparison.Ordinal));
            Assert.False(LocalUserSetting.SharedInstance.VolumeSettingExists);

            // A value moved by code is no release: nothing is stored or sent.
            app.BgmSlider.Value = 0.8f;
            game.Wait(0.2);
            Assert.Equal(0.3f, LocalUserSetting.SharedInstance.BgmVolume, 3);
            app.BgmSlider.SetValueWithoutNotify(0.3f);
            // The player's drag stores the volume and reports the first change, once.
            game.Drag(352, 194, 472, 194).Wait(0.5);
            var dragged = LocalUserSetting.SharedInstance.BgmVolume;
            Assert.True(dragged > 0.8f, "the drag raised the music volume to " + dragged);
            Assert.True(LocalUserSetting.SharedInstance.VolumeSettingExists);
            Assert.Single(sent, p => p.Contains("update_sound_setting", StringComparison.Ordinal));
            game.Drag(472, 250, 312, 250).Wait(0.5);
            Assert.Single(sent, p => p.Contains("update_sound_setting", StringComparison.Ordinal));

            game.Tap("高").Wait(0.2);
            Assert.Equal(QualityType.High, LocalUserSetting.SharedInstance.Quality);
            game.TapNamed("DownloadVoiceToggle").Wait(0.2);
            Assert.True(LocalUserSetting.SharedInstance.DownloadVoice);
            game.TapNamed("TalkToggle").Wait(0.5);
            Assert.Single(sent, p => p.Contains("update_push_notification_enable_setting", StringComparison.Ordinal));

            // The nickname: a name past the maximum keeps its first ten units and never half of a pair.
            game.Tap("ユーザー").Wait(0.3).TapInRow("ニックネーム", "変更").UntilTrue(() => screen.UserView.NickNameWindow.ActiveInTree, "the nickname window");
            screen.UserView.NickNameWindow.Field.Text = "あいうえおかきくけ\U0001F338";
            game.Tap("変更する").Wait(1);
            Assert.Equal("あいうえおかきくけ", UserService.SharedInstance.User!.Name);
            Assert.Equal("あいうえおかきくけ", screen.UserView.NickNameText);
            Assert.False(screen.UserView.NickNameWindow.ActiveInTree);

            // A name is the player's own text: markup in it is shown as typed, not applied.
            game.TapInRow("ストーリー内の名前", "変更").UntilTrue(() => screen.UserView.StoryNameWindow.ActiveInTree, "the story name window");
            screen.UserView.StoryNameWindow.Field.Text = "<b>りん</b>";
            game.Tap("変更する").Wait(1);
            Assert.Equal("<b>りん</b>", screen.UserView.StoryNameText);
            Assert.Contains("<b>りん</b>", game.Texts());

            // The password: one short of the minimum is refused on the client, eight letters and digits are kept.
            game.Tap("パスワードを設定する").UntilTrue(() => screen.UserView.PasswordWindow.ActiveInTree, "the password window");
            screen.UserView.PasswordWindow.Field.Text = "abc1234";
            game.Tap("設定する").Until("パスワードは8文字以上入力してください").Tap("OK").Wait(0.3);
            screen.UserView.PasswordWindow.Field.Text = "abcd1234";
            game.Tap("設定する").Wait(1);
            Assert.False(screen.UserView.SignUpShown);
            game.AssertNoUnexpectedErrors();
        }

        using (var again = Start(scratch.Paths))
        {
            var screen = Open(Home(again));
            Assert.True(screen.ApplicationView.BgmSlider.Value > 0.8f);
            Assert.True(screen.ApplicationView.DownloadVoiceToggle.IsOn);
            Assert.True(screen.ApplicationView.HighPerformanceToggle.IsOn);
            again.Tap("ユーザー").Wait(0.3).Until("あいうえおかきくけ");
            Assert.False(screen.UserView.SignUpShown);
            again.Key(Engine.Input.Key.Escape).UntilScreen<MypageController>();
            again.AssertNoUnexpectedErrors();
        }
    }
}
