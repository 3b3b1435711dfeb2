/*
 * Draws one player's row in an event ranking and opens that player's profile from it. The
 * constructor builds the parts once, with the phase crests stacked in one place and hidden; Show
 * then changes only texts, the icon and which parts are active, so a row can be filled again for
 * another player. The short Show unpacks a ViewUser for the long one, which also keeps the user id
 * that a later tap needs.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Community;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Events.EventRankings;

/// <summary>One ranked player: rank, icon card, name, comment, score and phase crest; the player's own row framed in coral. A tap or a long press opens the player's profile.</summary>
public sealed class RankingItem : Node
{
    readonly Decoration _frame = Ui.ItemFrame("Frame");
    readonly Decoration _selfFrame = new("SelfFrame") { Radius = Sizes.CellRadius, Color = Palette.Paper, BorderWidth = 3, BorderColor = Palette.Coral, Shadows = Shadows.Cell };
    readonly Label _rank = Ui.Text(TextStyle.Title, "", TextTone.Ink, TextAlign.Center, "Rank").Middle().OneLine();
    readonly AsyncTextureLoader _cardIcon = new(TextureFit.Contain, "CardIcon");
    readonly Label _userName = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "UserName").OneLine(ellipsis: true);
    readonly Label _score = Ui.Text(TextStyle.Headline, "", TextTone.Accent, TextAlign.Right, "Score").Middle().OneLine();
    readonly Label _comment = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "Comment").Wrapping();
    readonly Button _button = new("RowButton");
    /// <summary>
    /// Index i holds the crest of phase i + 1; Show and ShownPhase both rely on this order.
    /// </summary>
    readonly List<DecorationPicture> _rankingPhaseMarks = [];
    string? _userId;

    public RankingItem() : base("RankingItem")
    {
        this.Sized(RankingView.RowWidth, RankingView.ItemHeight);
        // The name and the comment come from players, so rich text is off for both and any markup
        // in them stays plain characters.
        _userName.RichText = false;
        _comment.RichText = false;
        var marks = new Node("PhaseMarks").Place(648, 14, 72, 72);
        // Each row makes its own sprites, but the images behind them come from the crest cache, at
        // 144 pixels for 72 layout units.
        for (var phase = 1; phase <= EventMarks.PhaseCount; phase++)
        {
            var mark = new DecorationPicture(EventMarks.CrestSprite(phase, 72), "PhaseMark" + phase.ToString(CultureInfo.InvariantCulture)) { Active = false };
            marks.Add(mark.Fill());
            _rankingPhaseMarks.Add(mark);
        }
        _button.Fill();
        _button.Add(new Box("Hit") { Color = Palette.Paper.WithAlpha(0) }.Fill());
        var longPress = _button.Attach(new LongPress());
        _button.OnClick.Add(OnClickedCardImage);
        longPress.OnLongPress.Add(OnClickedCardImage);
        _button.Add(_frame.Fill(0, 4, 0, 4), _selfFrame.Fill(0, 4, 0, 4),
            _rank.Place(12, 18, 132, 104), _cardIcon.Place(150, 18, 104, 104),
            _userName.Place(272, 22, 360, 30), _comment.Place(272, 58, 360, 44),
            _score.Place(400, 94, 320, 34), marks);
        Add(_button);
    }

    public string RankText => _rank.Text;

    public string UserName => _userName.Text;

    public string ScoreText => _score.Text;

    public string? UserId => _userId;

    public bool IsSelf => _selfFrame.Active;

    /// <summary>
    /// FindIndex gives -1 when no mark is active, so the result is 0 for no phase and 1 to 5
    /// otherwise.
    /// </summary>
    public int ShownPhase => _rankingPhaseMarks.FindIndex(m => m.Active) + 1;

    /// <summary>
    /// A missing nickname becomes an empty text, and a missing user record gives a null id.
    /// </summary>
    public void Show(ViewUser user, int rank, int score, int phaseId) =>
        Show(rank, user.Nickname ?? "", score, user.IconCardId, user.User?.Id, user.IconCardEvolved, user.IconCardSpecial, phaseId, user.Message);

    public void Show(int rank, string userName, int score, int iconCardId, string? userId, bool evolved, bool special, int phaseId, string? comment)
    {
        // Each mark is set, so one left from an earlier Show goes dark. Phase 3 lights index 2;
        // phase 0 or 6 lights none.
        for (var i = 0; i < _rankingPhaseMarks.Count; i++)
            _rankingPhaseMarks[i].Active = phaseId >= 1 && phaseId == i + 1;
        _rank.Text = EventUtil.GetRankText(rank, score, 16);
        _userName.Text = userName;
        _score.Text = EventUtil.Points(score);
        _cardIcon.Load(Card.GetSquareFrameImageAsset(iconCardId, evolved, special));
        _userId = userId;
        // The null test comes first because two missing ids would otherwise compare equal and
        // frame a stranger's row as the player's own.
        var self = userId != null && userId == UserService.SharedInstance.User?.Id;
        // The two frames fill the same place, so exactly one of them is active.
        _selfFrame.Active = self;
        _frame.Active = !self;
        _comment.Text = comment ?? "";
    }

    /// <summary>The player's profile over the rankings.</summary>
    public void OnClickedCardImage()
    {
        // Uses the id from the latest Show, so a row that was filled again opens the player it now
        // shows.
        CommonAudioPlayer.PlaySE("tap");
        AppApplication.AddSubController<UserProfileController>(UserProfileController.GenerateParameter(_userId, false, null), null);
    }
}
