using System.Globalization;
using Sorvell.Data.Views;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Events.EventTops;

/// <summary>One reward of the tops' reward popups: its picture, name, what it is for and how many.</summary>
public sealed class EventRewardItem : Node
{
    public const float RowWidth = 560;
    public const float RowHeight = 76;

    /// <summary>Room between the amount and the row's right edge.</summary>
    public const float AmountInset = 18;

    readonly AsyncTextureLoader _textureLoader = new(TextureFit.Contain, "RewardImage");
    readonly Label _name = Ui.Text(TextStyle.Row, name: "Name").OneLine(ellipsis: true);
    readonly Label _message = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "Message").OneLine(ellipsis: true);
    readonly Label _amount = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Right, "Amount").Middle().OneLine();

    public EventRewardItem() : base("EventRewardItem")
    {
        this.Sized(RowWidth, RowHeight);
        var photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Place(10, 6, 64, 64);
        photo.Add(new Decoration("Ground") { Color = Palette.Mist }.Fill(), _textureLoader.Fill());
        // The amount keeps to the row's right edge: a list narrows its rows to the room beside its bar.
        Add(Ui.ItemFrame().Fill(), photo, _name.Place(88, 10, 340, 28), _message.Place(88, 42, 340, 22),
            _amount.Sized(116, RowHeight).At(1, 0.5f, -AmountInset, 0));
    }

    public string NameText => _name.Text;

    public string MessageText => _message.Text;

    public string AmountText => _amount.Text;

    public Label AmountLabel => _amount;

    /// <summary>A ranking reward: the phase it was won in, and the rank for the final one.</summary>
    public void Set(int finalRank, ViewContent content, bool firstHalf, int phaseId, string? phaseName)
    {
        _message.Text = firstHalf
            ? (phaseName ?? "") + "のランキング報酬です"
            : (phaseName ?? "") + finalRank.ToString(CultureInfo.InvariantCulture) + "位のランキング報酬です";
        Fill(content);
    }

    /// <summary>A reward with its own description (a score reward).</summary>
    public void Set(ViewContent content)
    {
        _message.Text = content.Description ?? "";
        Fill(content);
    }

    void Fill(ViewContent content)
    {
        _name.Text = content.DisplayName ?? "";
        _amount.Text = content.AmountWithSuffix ?? "";
        _textureLoader.Load(content.ImageAsset);
    }
}
