/*
 * Builds gallery entries for the story panels, filled with fixed sample data. Entry wraps each
 * sample in a callback that makes a fresh StoryView and a full set of panels, puts them on the
 * named stage, shows the view and then runs the sample's own drive step. That step brings up one
 * state, by speaking lines through Line or by opening a panel from the Panels set. The callbacks
 * handed to the panels are empty, so answering one starts nothing.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Scripts;
using Sorvell.Data.Views;
using Sorvell.Shell.App;
using StoryRecord = Sorvell.Data.Records.Story;

namespace Sorvell.Screens.Story;

/// <summary>The story player's panels and the unlocked-stories overlay in the gallery, each on the story view.</summary>
public static class StoryGallery
{
    static readonly StoryRecord s_next = new() { Id = 2, TypeId = (int)StoryType.Main, Title = "屋上の鐘", SubTitle = "第2話", OrderNum = 2 };
    static readonly StoryRecord s_sub = new() { Id = 12, TypeId = (int)StoryType.Sub, Title = "潮だまりの観察日記", SubTitle = "前編", OrderNum = 12 };

    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Entry("story-talk", (view, _) => Line(view, "みのは", "先輩、知ってますか？　夕方、海の風がぴたっとやむと、\n屋上の<color=#F3C66B>古い鐘</color>がひとりでに鳴るんですって！", Talk.BalloonType.Default)),
        Entry("story-think", (view, _) => Line(view, "澄玲", "……鐘の音、か。", Talk.BalloonType.Think)),
        Entry("story-shout", (view, _) => Line(view, "みのは・ひまち", "あっ！！", Talk.BalloonType.Shout)),
        Entry("story-narration", (view, _) => Line(view, null, "八月の夜。砂浜にレジャーシートを広げて、三人と一人が寝ころんでいた。", Talk.BalloonType.Default)),
        Entry("story-menu", (view, player) =>
        {
            Line(view, "みのは", "見て。あの明るい三つが、夏の大三角。", Talk.BalloonType.Default);
            // Goes through the menu button's own handler, which slides the menu in and also sets
            // auto play to none.
            player.Setting.OnClickedSettingButton();
        }),
        Entry("story-backlog", (view, player) =>
        {
            Line(view, "みのは", "見て。あの明るい三つが、夏の大三角。", Talk.BalloonType.Default);
            Line(view, null, "そのとき、北東の空を、白い光がすうっと横切った。", Talk.BalloonType.Default);
            // The backlog splits a speaker at ・, so this one gets two icons and a row at least 2 ×
            // 44 + 4 + 8 = 100 high.
            Line(view, "みのは・ひまち", "あっ！！", Talk.BalloonType.Shout);
            player.Log.SetTitle("流れ星、ひとつ");
            // Show turns the logged lines into rows when it is called, so it has to follow the
            // Line calls.
            player.Log.Show(view.TalkLogs);
        }),
        Entry("story-next", (view, player) => player.Next.Show("第1章", s_next.DisplayTitle, static () => { }, static () => { })),
        Entry("story-unlock", (view, player) => player.Unlock.Show(s_sub, null, 3, static () => { }, static () => { })),
        Entry("story-reward", (view, player) => player.Reward.Show(Reward, static () => { })),
        Entry("story-unlocked-one", (view, player) => player.UnlockedOne.Show(s_sub, static () => { }, static () => { })),
        Entry("story-unlocked-list", (view, player) => player.UnlockedList.Show([s_next, s_sub, s_sub], static () => { }, static () => { })),
    ];

    static ViewContent Reward
    {
        get
        {
            var content = new ViewContent();
            content.Initialize(new Dictionary<string, object?> { ["display_name"] = "ストーリーチケット", ["amount_with_suffix"] = "×3", ["description"] = "サブストーリーをひとつ解放できるチケット。" });
            return content;
        }
    }

    sealed class Panels(SettingView setting, LogView log, NextStoryView next, UnlockStoryView unlock, UnlockedStoryView one, UnlockedStoriesView list, RewardView reward)
    {
        public RewardView Reward { get; } = reward;
        public SettingView Setting { get; } = setting;
        public LogView Log { get; } = log;
        public NextStoryView Next { get; } = next;
        public UnlockStoryView Unlock { get; } = unlock;
        public UnlockedStoryView UnlockedOne { get; } = one;
        public UnlockedStoriesView UnlockedList { get; } = list;
    }

    /// <summary>
    /// Skips the talk straight after starting it, so a sample does not wait for a line to play out
    /// and can speak several in a row.
    /// </summary>
    static void Line(StoryView view, string? speaker, string text, Talk.BalloonType balloon)
    {
        view.Talk(speaker, text, balloon, Talk.SlideAnimationType.None, static () => { });
        view.SkipTalk();
    }

    static GalleryEntry Entry(string name, Action<StoryView, Panels> drive) => new(name, context =>
    {
        var stage = context.Stage(name);
        var view = new StoryView();
        var log = new LogView().Over(view);
        // One LogView serves three places: SettingView opens it from the menu, Over rests the
        // view's waiting mark while it covers, and the samples reach it as player.Log.
        var panels = new Panels(new SettingView(view, log), log, new NextStoryView(), new UnlockStoryView(), new UnlockedStoryView(withRead: true),
            new UnlockedStoriesView(withRead: true), new RewardView());
        stage.Add(view, panels.Setting, log, panels.Next, panels.Unlock, panels.UnlockedOne, panels.UnlockedList, panels.Reward);
        view.Show(StoryView.AutoPlay.none);
        drive(view, panels);
    }, seconds: 1.0);
}
