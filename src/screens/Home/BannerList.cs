/*
 * Turns the list handed to Show into carousel cells, a row of dots and a plate with the remaining
 * time. Show filters the list, sets the carousel's count and then calls OnChangedCenter, which the
 * carousel also calls through its index event. That method stores _current, from which
 * CurrentBanner and the plate are worked out, and Update keeps the countdown fresh between
 * changes. Bind fills each BannerItem from the same list and chooses its tap action: the banner's
 * own, or an explanation when the event cannot be joined yet.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.CharacterRooms;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Records;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Home;

/// <summary>
/// The home banners: one at a time in a strip that moves only when dragged, snaps to the nearest banner and flicks to
/// its neighbour, wrapping round when there are several; a dot per banner marks the one in the middle, and a limited
/// banner says how long it has left. A tap opens what the banner names.
/// </summary>
public sealed class BannerList : Node
{
    public const float BannerWidth = 336;
    public const float BannerHeight = 120;

    readonly Carousel _carousel;
    readonly RowLayout _dots = new(Space.S, "Dots") { Justify = Align.Center, CrossAlign = Align.Center };
    readonly Label _remainingTimeText = Ui.Text(TextStyle.Caption, "", TextTone.OnDark, TextAlign.Center, name: "RemainingTime").Middle().OneLine().ShrinksTo(TextStyle.Fine);
    readonly Node _remainingPlate = new("RemainingPlate");
    /// <summary>
    /// Show keeps only entries that have a Banner; cells, dots and _current share the indices of
    /// this filtered list.
    /// </summary>
    List<ViewBanner> _banners = [];
    bool _eventJoinable;
    /// <summary>
    /// Stays -1 until a list with banners is shown. An empty list leaves the former value here, so
    /// CurrentBanner checks it against both ends of the list.
    /// </summary>
    int _current = -1;

    public BannerList() : base("BannerList")
    {
        // The extra 26 units hold the dots under the picture: their plate spans 125 to 143 of the
        // 146 units of height.
        Size = new Vector2(BannerWidth, BannerHeight + 26);
        _carousel = new Carousel(() => new BannerItem(), Bind, BannerWidth + Space.M, name: "Strip")
        {
            Reach = 1,
            SnapDuration = 0.4f,
            SnapEase = Ease.OutExpo,
        };
        _carousel.OnIndexChanged.Add(OnChangedCenter);
        _remainingPlate.Add(
            new Decoration("Plate") { Radius = Box.Pill, Color = Palette.Coral.WithAlpha(0.92f), Shadows = Shadows.Coral }.Fill(),
            _remainingTimeText.Fill(8, 0, 8, 0));
        // The time plate starts 10 units above the strip and ends 8 units short of its right edge
        // (176 + 152 = 328 of 336).
        Add(
            _carousel.Place(0, 0, BannerWidth, BannerHeight),
            _remainingPlate.Place(BannerWidth - 160, -10, 152, 24),
            new Decoration("DotsPlate") { Radius = Box.Pill, Color = Palette.Glass }.Place(BannerWidth / 2 - 50, BannerHeight + 5, 100, 18),
            _dots.Place(0, BannerHeight + 8, BannerWidth, 12));
        Active = false;
    }

    public Carousel Strip => _carousel;

    /// <summary>The banner in the middle; null before the first is shown.</summary>
    public ViewBanner? CurrentBanner => _current >= 0 && _current < _banners.Count ? _banners[_current] : null;

    public IReadOnlyList<ViewBanner> Banners => _banners;

    /// <summary>Rebuilds the strip: no banner hides it; one banner stands still; several wrap round.</summary>
    public void Show(List<ViewBanner> banners, bool eventJoinable)
    {
        // Entries without a Banner are dropped here, before anything is counted, which is what
        // lets Bind use the value without a null check.
        _banners = [.. banners.Where(b => b.Banner != null)];
        _eventJoinable = eventJoinable;
        if (_banners.Count == 0)
        {
            Active = false;
            return;
        }
        Active = true;
        // The children are copied first because destroying a dot changes the collection being
        // walked.
        foreach (var dot in _dots.Children.ToList()) dot.Destroy();
        foreach (var _ in _banners)
            _dots.Add(new Decoration("Dot") { Radius = Box.Pill, Size = new Vector2(8, 8) });
        _carousel.Loop = _banners.Count > 1;
        _carousel.Enabled = _banners.Count > 1;
        _current = -1;
        // Passing through zero makes the count change even when the new list is as long as the old
        // one.
        _carousel.Count = 0;
        _carousel.Count = _banners.Count;
        _carousel.ScrollTo(0, animate: false);
        // Called directly so that the new dots get their colours and the plate its text without
        // waiting for the strip to report a change.
        OnChangedCenter(0);
    }

    void Bind(Node cell, int index)
    {
        var banner = _banners[index].Banner!;
        var item = (BannerItem)cell;
        // The explaining tap is used only when both hold: the banner is a switch-event top banner
        // and the event is not joinable. All others keep their own action.
        if (_eventJoinable || !banner.IsSwitchEventTopBanner()) item.Set(banner);
        else item.SetNoJoinQualification(banner);
    }

    public void OnChangedCenter(int index)
    {
        _current = index;
        var dots = _dots.Children.ToList();
        for (var i = 0; i < dots.Count; i++)
        {
            var on = i == index;
            var dot = (Decoration)dots[i];
            dot.Size = on ? new Vector2(20, 8) : new Vector2(8, 8);
            dot.Color = on ? Palette.Gold : Palette.Paper.WithAlpha(0.55f);
        }
        // The dots' widths have just been set by hand, 20 units for the chosen one and 8 for the
        // rest, so the row has to space them again.
        _dots.MarkLayoutDirty();
        UpdateRemainingTime();
    }

    protected override void Update() => UpdateRemainingTime();

    void UpdateRemainingTime()
    {
        if (CurrentBanner is not { } current) return;
        _remainingPlate.Active = current.Limited;
        if (current.Limited) _remainingTimeText.Text = BuildRemainingTimeText(current.CurrentRemainingSeconds);
    }

    /// <summary>"のこり 3時間5分" above an hour, "のこり 42分" up to it (at least 1), and "終了しました" at the end.</summary>
    public static string BuildRemainingTimeText(int seconds)
    {
        // Whole units are cut, not rounded: 11100 seconds gives 3 hours and 185 % 60 = 5 minutes.
        // Exactly 3600 falls through to the next case and reads as 60 minutes.
        if (seconds > 3600)
            return "のこり " + (seconds / 3600).ToString(CultureInfo.InvariantCulture) + "時間" + (seconds / 60 % 60).ToString(CultureInfo.InvariantCulture) + "分";
        // Less than a minute still reads as 1: 59 / 60 is 0, raised by Math.Max.
        if (seconds >= 1)
            return "のこり " + Math.Max(1, seconds / 60).ToString(CultureInfo.InvariantCulture) + "分";
        return "終了しました";
    }

    public const string NoJoinQualificationMessage = "イベント参加にはチュートリアルと\nクエスト「学院案内」の\nクリアが必要です";

    /// <summary>One banner picture with its tap action.</summary>
    public sealed class BannerItem : Button
    {
        readonly Sorvell.Screens.StoryIndex.IndexPicture _picture = new(Sizes.CellRadius);

        public BannerItem() : base("BannerItem")
        {
            Size = new Vector2(BannerWidth, BannerHeight);
            Add(
                new Decoration("Shadow") { Radius = Sizes.CellRadius, Color = Palette.Night, Shadows = Shadows.Panel }.Fill(),
                _picture.Fill(),
                new Decoration("Edge") { Radius = Sizes.CellRadius, Color = Color.Clear, BorderWidth = 1.5f, BorderColor = Palette.Gold.WithAlpha(0.7f) }.Fill());
        }

        public Banner? Banner { get; private set; }

        public bool PictureShown => _picture.HasPicture;

        public void Set(Banner banner)
        {
            Banner = banner;
            _picture.Requested = banner.Asset;
            OnClick.Set(banner.OnClicked);
        }

        /// <summary>
        /// Differs from Set in the tap alone; the picture is requested in the same way.
        /// </summary>
        public void SetNoJoinQualification(Banner banner)
        {
            Banner = banner;
            _picture.Requested = banner.Asset;
            OnClick.Set(() =>
            {
                // The end is compared at the moment of the tap, so a banner that ran out while on
                // show plays a sound instead of explaining how to join.
                if (TimeService.SharedInstance.ServerDateTime >= banner.EndedAt)
                {
                    CommonAudioPlayer.PlaySE("empty");
                    return;
                }
                ModalDialog.ShowOK("確認", NoJoinQualificationMessage, null, ModalDialog.SizeType.S);
            });
        }
    }
}
