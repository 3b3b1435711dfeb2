/*
 * Shows the maintenance notice from three loosely typed parameters: a message, a beginning and an
 * end. GenerateParameter packs them from a record, onWillAppear turns them back into a text and
 * two dates, and MaintenanceView.Show chooses the layout. DateTimeOffset.MinValue stands for a
 * missing date all the way through, so reading and showing must agree on it. The two buttons
 * either relaunch the application or open the mail page on top.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Vantor.Controllers;
using Vantor.Utilities;

namespace Sorvell.Screens.Title;

/// <summary>The maintenance notice: its period and message, a reload that relaunches, and the inquiry.</summary>
public sealed class MaintenanceController : AppSceneController
{
    readonly MaintenanceView _topView = new();

    public MaintenanceController() : base("MaintenanceController")
    {
        Add(new Canvas("Maintenance").Add(_topView));
        _topView.Reload.OnClick.Add(OnClickedReloadButton);
        _topView.Inquiry.OnClick.Add(OnClickedMailPageButton);
        // Looked up once, at construction: the button stays disabled when the screen table holds
        // no mail page.
        _topView.Inquiry.Interactable = ScreenTable.SharedInstance.Find(ScreenName.Mailpage) != null;
    }

    public static new string SceneName => "Maintenance";

    public override BgmType BGM => BgmType.None;

    public MaintenanceView View => _topView;

    /// <summary>From an answer's maintenance record; none gives an empty parameter.</summary>
    public static ControllerParameter GenerateParameter(Sorvell.Data.Records.AdminMaintenance? maintenance)
    {
        // The keys must match those onWillAppear reads. A key left out reads back as no message or
        // no date, so an empty parameter ends in the heading-only layout.
        var parameter = new ControllerParameter();
        if (maintenance == null) return parameter;
        parameter["message"] = maintenance.Message;
        parameter["began_at"] = maintenance.BeganAt;
        parameter["ended_at"] = maintenance.EndedAt;
        return parameter;
    }

    /// <summary>
    /// Accepts the forms a date may arrive in; null and other types become MinValue, which the view
    /// treats as not given. A DateTime of unspecified kind is taken as local time.
    /// </summary>
    static DateTimeOffset ReadDate(object? value) => value switch
    {
        DateTimeOffset d => d,
        DateTime d => new DateTimeOffset(d),
        string s => ReadText(s),
        _ => DateTimeOffset.MinValue,
    };

    // A text date reads by the rule of every answer's dates (with an offset, in the device's local time).
    static DateTimeOffset ReadText(string s)
    {
        try { return DictionaryExtentions.Cast<DateTimeOffset>(s); }
        catch (FormatException) { return DateTimeOffset.MinValue; }
    }

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _topView.Show(parameter.GetValueOrDefault("message") as string, ReadDate(parameter.GetValueOrDefault("began_at")),
            ReadDate(parameter.GetValueOrDefault("ended_at")));
        // Reported only after the view is filled, so the transition does not complete on an empty
        // panel.
        completion(ControllerTransitionStatus.Completed);
    }

    public void OnClickedReloadButton()
    {
        AppApplication.RelaunchApplication();
    }

    public void OnClickedMailPageButton()
    {
        var entry = ScreenTable.SharedInstance.Find(ScreenName.Mailpage);
        // Checked again although the button is disabled without an entry, because this method is
        // public and can be called directly.
        if (entry == null) return;
        AppApplication.AddSubController(entry.Type, null, null, Sorvell.Shell.Loading.Loading.LoadingViewType.Default);
    }

    /// <summary>
    /// Back does nothing here; the notice offers only its two buttons.
    /// </summary>
    public override void OnClickedBackButton() { }
}

/// <summary>The maintenance screen's panel: the heading, the period line and the message.</summary>
public sealed class MaintenanceView : Node
{
    public readonly Label TopText = Ui.Text(TextStyle.Title, "ただいまメンテナンス中です", TextTone.Ink, TextAlign.Center, name: "TopText").Middle();
    public readonly Node TextField = new("TextField");
    public readonly Label TimeRange = Ui.Text(TextStyle.Row, "", TextTone.Accent, TextAlign.Center, name: "TimeRange").Middle();
    public readonly Label Content = Ui.Text(TextStyle.Body, "", TextTone.Ink, TextAlign.Center, name: "Content");
    public readonly Button Reload = Ui.Button("再読み込み", ButtonKind.Primary, 240, 52);
    public readonly Button Inquiry = Ui.Button("お問い合わせ", ButtonKind.Secondary, 240, 52);

    public MaintenanceView() : base("Maintenances.TopView")
    {
        Fill();
        // The star, heading and hairline hang from the panel's top edge by negative offsets (-44,
        // -92, -126), while the buttons are anchored to its bottom. TextField's insets of 140 and
        // 110 keep the period and message between them, so a change to one offset may need the
        // other.
        Add(
            new Box("Night") { Gradient = new Gradient(90, Palette.Indigo, Palette.Night) }.Fill(),
            Ui.GoldPanel().At(0.5f, 0.5f, 0, 10).Sized(720, 440).Add(
                Ui.Star(18).At(0.5f, 1, 0, -44).Sized(24, 24),
                TopText.At(0.5f, 1, 0, -92).Sized(640, 44),
                new Box("Hairline") { Gradient = new Gradient(0, Palette.Gold.WithAlpha(0), Palette.Gold, Palette.Gold.WithAlpha(0)) }.At(0.5f, 1, 0, -126).Sized(480, 1.5f),
                TextField.Fill(40, 140, 40, 110).Add(
                    Ui.Text(TextStyle.Caption, "メンテナンス期間", TextTone.Secondary, TextAlign.Center, name: "PeriodCaption").Middle().At(0.5f, 1, 0, -10).Sized(400, 20),
                    TimeRange.At(0.5f, 1, 0, -40).Sized(600, 30),
                    Content.Fill(0, 80, 0, 0)),
                new RowLayout(24, "Buttons") { Justify = Align.Center }.Add(Inquiry, Reload).At(0.5f, 0, 0, 56).Sized(560, 56)));
    }

    /// <summary>
    /// Picks among three layouts. With no dates and no message only the heading is left, centred.
    /// With a beginning, the period line shows, its end undecided if none is given. Without a
    /// beginning the line is hidden even when an end is known, and the message stands alone.
    /// </summary>
    public void Show(string? message, DateTimeOffset began, DateTimeOffset ended)
    {
        var noBegan = began == DateTimeOffset.MinValue;
        var noEnded = ended == DateTimeOffset.MinValue;
        if (noBegan && noEnded && string.IsNullOrEmpty(message))
        {
            TopText.Restyled(TextStyle.Notice);
            TopText.AnchoredPosition = new Vector2(TopText.AnchoredPosition.X, 0);
            // Anchors and pivot move to the panel's centre first, so the offset of 20 set next is
            // measured from there and not from the top edge.
            TopText.AnchorMin = TopText.AnchorMax = TopText.Pivot = new Vector2(0.5f, 0.5f);
            TopText.AnchoredPosition = new Vector2(0, 20);
            TextField.Active = false;
            return;
        }
        TextField.Active = true;
        if (noBegan) TimeRange.Active = false;
        else
        {
            TimeRange.Active = true;
            // For 14 May 15:00 to 18:00 this gives "05月14日 15:00 〜 05月14日 18:00"; without an end,
            // "05月14日 15:00 〜 未定".
            TimeRange.Text = Format(began) + (noEnded ? " 〜 未定" : " 〜 " + Format(ended));
        }
        if (!string.IsNullOrEmpty(message)) Content.Text = message;
    }

    /// <summary>
    /// Prints the time in the value's own offset, without converting it, and leaves out the year.
    /// The invariant culture keeps the device's calendar and separators out of the text.
    /// </summary>
    static string Format(DateTimeOffset d) => d.ToString("MM月dd日 HH:mm", CultureInfo.InvariantCulture);
}
