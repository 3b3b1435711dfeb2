using System.Collections;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Quest;

/// <summary>The opening of a new session: a gold-edged ribbon with the quest's and the stage's names sweeps in, rests, and fades.</summary>
public sealed class QuestStartTitle : Node
{
    readonly Label _title = Ui.Text(TextStyle.Title, "", TextTone.Gold, TextAlign.Center, "text_title").Middle().OneLine(ellipsis: true);
    readonly Label _subtitle = Ui.Text(TextStyle.Display, "", TextTone.OnDark, TextAlign.Center, "text_subtitle").Middle().OneLine(ellipsis: true);
    readonly Node _ribbon = new("wind_questtitle");

    public QuestStartTitle() : base("queststart")
    {
        Fill();
        BlocksInput = false;
        _ribbon.Place(0, 220, 1136, 200);
        _ribbon.Add(
            new Decoration("Band") { Gradient = Gradient.Horizontal(Palette.Night.WithAlpha(0), Palette.Night.WithAlpha(0.9f)) }.Place(0, 20, 568, 160),
            new Decoration("Band2") { Gradient = Gradient.Horizontal(Palette.Night.WithAlpha(0.9f), Palette.Night.WithAlpha(0)) }.Place(568, 20, 568, 160),
            new Decoration("Top") { Color = Palette.Gold.WithAlpha(0.8f) }.Place(118, 20, 900, 2),
            new Decoration("Bottom") { Color = Palette.Gold.WithAlpha(0.8f) }.Place(118, 178, 900, 2),
            Ui.Star(22).Place(300, 50, 22, 22), Ui.Star(22).Place(814, 50, 22, 22),
            Ui.Text(TextStyle.Heading, "QUEST START", TextTone.Gold, TextAlign.Center, "Caption").Place(0, 40, 1136, 20),
            _title.Place(168, 66, 800, 40), _subtitle.Place(118, 108, 900, 60));
        Add(_ribbon);
        Active = false;
    }

    public string Title => _title.Text;
    public string Subtitle => _subtitle.Text;
    public bool Playing => Active;

    /// <summary>Sets the two names; the quest's above, the stage's large below.</summary>
    public static void Manipulate(QuestStartTitle title, string quest, string stage)
    {
        title._title.Text = quest;
        title._subtitle.Text = stage;
    }

    public void Play(string quest, string stage)
    {
        Manipulate(this, quest, stage);
        Active = true;
        StopAllRoutines();
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        GroupAlpha = 0;
        _ribbon.AnchoredPosition = new Vector2(-200, _ribbon.AnchoredPosition.Y);
        Tween.Alpha(this, 1, 0.3f);
        Tween.Position(_ribbon, new Vector2(0, _ribbon.AnchoredPosition.Y), 0.5f, Ease.OutQuart);
        yield return Wait.Seconds(2.0);
        Tween.Alpha(this, 0, 0.4f);
        yield return Wait.Seconds(0.45);
        Active = false;
    }
}

public sealed partial class QuestController
{
    SpriteAnimLayer? _effectLayer;

    /// <summary>Animations that outlive the view that started them (the item found plays over the next step).</summary>
    public SpriteAnimLayer EffectLayer => _effectLayer ??= _uiCanvas.AddChild(new SpriteAnimLayer("QuestEffectLayer") { BlocksInput = false });

    /// <summary>
    /// The end of the quest. Until the result screens are in the table, a clear or a loss leaves for the quest index
    /// (or home); a lost last mission is given up on the server first, so that no session is left waiting for a retry.
    /// </summary>
    public void LeaveForResult(AfterLastMission last)
    {
        var table = ScreenTable.SharedInstance;
        var screen = last.Succeeded ? table.Find(ScreenName.QuestResultSucceed) : table.Find(ScreenName.QuestResultFailed);
        if (screen != null)
        {
            AppApplication.SwitchController(screen.Type, new Vantor.Controllers.ControllerParameter { ["structure"] = last }, null, null, LoadingView.LoadingViewType.FullScreen);
            return;
        }
        void Away() => AppApplication.SwitchController(table.Find(ScreenName.QuestIndex)?.Type ?? ScreenCatalog.Home, null, null, null, LoadingView.LoadingViewType.FullScreen);
        if (last.Succeeded || Finished)
        {
            Away();
            return;
        }
        CommunicateServer<Protocol.Quests.UpdateSessionResponse>(Protocol.Quests.UpdateSessionRequest.CreateForLastMissionLost(false, 0, 0, 0), _ => Away(), () => { });
    }
}
