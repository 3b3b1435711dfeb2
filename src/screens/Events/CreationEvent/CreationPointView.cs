/*
 * Builds three rows once, hidden, and fills them anew each time the window is opened. Show takes
 * the event's deliverables and the player's holdings, matches them by deliverable id, writes a row
 * for each and adds up the total, then turns the node on and opens the window. The close button
 * only turns the node off, so the old texts stay until the next Show overwrites them.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Events.CreationEvent;

/// <summary>For every deliverable of the event: its points, how many the player holds and what they bring, and the total.</summary>
public sealed class CreationPointView : Node
{
    /// <summary>
    /// Limits the nodes built as well as the deliverables counted: Show reads no entry past this
    /// number.
    /// </summary>
    public const int Rows = 3;

    readonly Window _window = new("製作ポイント", WindowSize.M);
    readonly AsyncTextureLoader[] _creationItemImages = new AsyncTextureLoader[Rows];
    readonly Label[] _creationPoints = new Label[Rows];
    readonly Label[] _creationAmounts = new Label[Rows];
    readonly Label[] _creationItemPoints = new Label[Rows];
    readonly Node[] _rows = new Node[Rows];
    readonly Label _totalPoint = Ui.Text(TextStyle.Headline, "", TextTone.Coral, TextAlign.Right, "TotalPoint").Middle().OneLine();

    public CreationPointView() : base("CreationPointView")
    {
        Fill();
        _window.At(0.5f, 0.5f);
        var column = new ColumnLayout(Space.S) { Name = "Rows" };
        for (var i = 0; i < Rows; i++)
        {
            _creationItemImages[i] = new AsyncTextureLoader(TextureFit.Contain, "Image");
            _creationPoints[i] = Ui.Text(TextStyle.Label, "", TextTone.Secondary, name: "Point").Middle().OneLine();
            _creationAmounts[i] = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Right, "Amount").Middle().OneLine();
            _creationItemPoints[i] = Ui.Text(TextStyle.Strong, "", TextTone.Accent, TextAlign.Right, "ItemPoint").Middle().OneLine();
            _rows[i] = new Node("Row" + i.ToString(CultureInfo.InvariantCulture)).Sized(586, 64).Add(Ui.ItemFrame().Fill(),
                _creationItemImages[i].Place(10, 4, 56, 56), _creationPoints[i].Place(80, 0, 140, 64), _creationAmounts[i].Place(230, 0, 140, 64),
                _creationItemPoints[i].Place(390, 0, 180, 64));
            column.Add(_rows[i]);
        }
        CloseButton = new RoundIconButton("close", 44) { Sound = ButtonSounds.Back, Name = "PointClose" };
        CloseButton.At(1, 1, -14, -10);
        CloseButton.OnClick.Add(OnClickedCloseButton);
        _window.Body.Add(column.Place(0, 0, 586, 3 * 72),
            Ui.Text(TextStyle.Strong, "合計", TextTone.Ink).Place(300, 236, 100, 40), _totalPoint.Place(390, 236, 180, 40));
        _window.Add(CloseButton);
        Add(Ui.Curtain(), _window);
        Active = false;
    }

    public RoundIconButton CloseButton { get; }

    public string TotalText => _totalPoint.Text;

    /// <summary>
    /// A hidden row keeps the texts of an earlier Show, so only the rows in use are read.
    /// </summary>
    public IEnumerable<string> AmountTexts => _creationAmounts.Where((_, i) => _rows[i].Active).Select(l => l.Text);

    public IEnumerable<string> PointTexts => _creationItemPoints.Where((_, i) => _rows[i].Active).Select(l => l.Text);

    /// <summary>
    /// Either list may be null: without deliverables the rows are hidden and the total is 0pt,
    /// without holdings every row in use shows 0.
    /// </summary>
    public void Show(List<EventCreationsDeliverable>? deliverables, List<UserEventDeliverable>? owned)
    {
        var total = 0;
        var list = deliverables ?? [];
        for (var i = 0; i < Rows; i++)
        {
            // Set both ways, so a row hidden for a shorter list comes back for a longer one.
            _rows[i].Active = i < list.Count;
            if (i >= list.Count) continue;
            var d = list[i];
            _creationItemImages[i].Load(d.NoFrameImageAsset);
            _creationPoints[i].Text = d.Pt.ToString(CultureInfo.InvariantCulture) + "pt";
            // The first holding with the deliverable's id counts; none means 0. With 50 points
            // each and 1,200 held the row reads 50pt, 1,200 with the suffix, and 60,000pt, which
            // goes into the total.
            var count = owned?.FirstOrDefault(o => o.EventDeliverablesId == d.Id)?.Amount ?? 0;
            _creationAmounts[i].Text = count.ToString("N0", CultureInfo.InvariantCulture) + (d.Suffix ?? "");
            var points = d.Pt * count;
            _creationItemPoints[i].Text = points.ToString("N0", CultureInfo.InvariantCulture) + "pt";
            total += points;
        }
        _totalPoint.Text = total.ToString("N0", CultureInfo.InvariantCulture) + "pt";
        Active = true;
        _window.Open();
    }

    public void OnClickedCloseButton() => Active = false;
}
