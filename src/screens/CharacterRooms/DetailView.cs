/*
 * Shows one group of characters in a window over a dimmed screen. The constructor builds the fixed
 * frame once and leaves it hidden; each call to Show replaces the texts and all member rows, then
 * makes the view visible. Members are split by whether their role text is empty: those with a role
 * become MemberRoleListItem rows, the others MemberListItem rows in a second column under the
 * heading. Closing is left to whoever holds the view, through CloseButton.
 */
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.CharacterRooms;

/// <summary>
/// A class, club or committee: its name, description and emblem, then its members with a role (a president) and the
/// other members under their heading, which shows only when there are such members.
/// </summary>
public sealed class DetailView : Node
{
    readonly Label _caption = Ui.Text(TextStyle.Subtitle, "", TextTone.Ink, name: "Caption").OneLine(ellipsis: true);
    readonly Label _description = Ui.Text(TextStyle.Body, "", TextTone.Secondary, name: "Description").Wrapping();
    readonly AsyncTextureLoader _image = new(TextureFit.Cover, "Emblem");
    readonly ColumnLayout _roledContent = new(Space.XS) { Name = "RoledContent", CrossAlign = Align.Start, FitHeight = true };
    readonly ColumnLayout _otherContent = new(Space.XS) { Name = "OtherContent", CrossAlign = Align.Start, FitHeight = true };
    readonly Label _memberHeader = Ui.Text(TextStyle.Heading, "メンバー", TextTone.Accent, name: "MemberHeader").OneLine();
    readonly KitButton _closeButton = Ui.SecondaryButton("とじる").Sounding(ButtonSounds.Back);

    public DetailView() : base("DetailView")
    {
        Fill();
        var window = Ui.Window("所属", WindowSize.M);
        // The scrim is added before the window, so it lies behind it and dims only what is under
        // the view.
        AddChild(Ui.Scrim(0.35f));
        AddChild(window).At(0.5f, 0.5f);
        var photo = new Node("EmblemFrame") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius };
        photo.Add(_image.Fill());
        var members = new ColumnLayout(Space.S) { Name = "Members", CrossAlign = Align.Start, FitHeight = true };
        // The order here is the order on screen: members with a role, the heading, then the rest.
        // All three share one column, so they scroll together as a single row of the list.
        members.Add(_roledContent, _memberHeader, _otherContent);
        var list = Ui.List(400, 236, out var rows);
        rows.Add(members);
        window.Add(
            photo.Place(40, 84, 150, 150),
            _caption.Place(40, 244, 160, 30),
            _description.Place(40, 276, 160, 100),
            list.Place(220, 84, 410, 290),
            _closeButton.At(0.5f, 0, 0, 22));
        // Nothing is shown until Show has filled the view.
        Active = false;
    }

    /// <summary>
    /// No click handler is attached in this class; the holder of the view adds one.
    /// </summary>
    public KitButton CloseButton => _closeButton;
    public string Caption => _caption.Text;
    public bool ShowsMemberHeader => _memberHeader.Active;
    /// <summary>
    /// Read back from the rows themselves, as the role, a space and the name, in the order shown.
    /// </summary>
    public IReadOnlyList<string> RoledRows => [.. _roledContent.Children.OfType<MemberRoleListItem>().Select(r => r.RoleName + " " + r.MemberName)];
    public IReadOnlyList<string> OtherRows => [.. _otherContent.Children.OfType<MemberListItem>().Select(r => r.MemberName)];

    /// <summary>
    /// Can be called again for another group without rebuilding the window. Missing names and
    /// descriptions become empty texts, and an emblem is loaded only when the group record is
    /// present.
    /// </summary>
    public void Show(ViewCharacterGroup characterGroup)
    {
        _caption.Text = characterGroup.CharacterGroup?.Name ?? "";
        _description.Text = characterGroup.CharacterGroup?.Description ?? "";
        if (characterGroup.CharacterGroup is { } group) _image.Load(group.ImageAsset);
        // Walks a copy of the children, because destroying a row takes it out of the collection
        // being read.
        foreach (var row in _roledContent.Children.ToList()) row.Destroy();
        foreach (var row in _otherContent.Children.ToList()) row.Destroy();
        // Uses the same test as the split below, so the heading shows exactly when the second
        // column gets a row. With roles "President", "" and null, one row goes above the heading
        // and two below.
        _memberHeader.Active = characterGroup.MemberRoleMap.Values.Any(string.IsNullOrEmpty);
        // Rows keep the order in which the map yields its members; nothing is sorted here.
        foreach (var (member, role) in characterGroup.MemberRoleMap)
        {
            if (string.IsNullOrEmpty(role)) _otherContent.AddChild(new MemberListItem()).Set(member.Name ?? "");
            else _roledContent.AddChild(new MemberRoleListItem()).Set(role, member.Name ?? "");
        }
        Active = true;
    }
}

/// <summary>A member with a role: the role on a gold chip, then the name.</summary>
public sealed class MemberRoleListItem : Node
{
    readonly Label _roleName = Ui.Text(TextStyle.Fine, "", TextTone.Night, TextAlign.Center, "RoleName").Middle();
    readonly Label _name = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "Name").OneLine(ellipsis: true);

    public MemberRoleListItem() : base("MemberRoleListItem")
    {
        this.Sized(390, 44);
        // The role label has the same bounds as its chip, which centres the text on it. The chip
        // ends at 96 and the name starts at 108, leaving a gap of 12.
        Add(Ui.ItemFrame(shadow: false).Fill(), new Decoration("Chip") { Radius = Box.Pill, Gradient = Palette.GoldCoin }.Place(12, 11, 84, 22),
            _roleName.Place(12, 11, 84, 22), _name.Place(108, 8, 270, 28));
    }

    public string RoleName => _roleName.Text;
    public string MemberName => _name.Text;

    /// <summary>
    /// Show passes only non-empty roles here, so the chip is not left blank.
    /// </summary>
    public void Set(string roleName, string name)
    {
        _roleName.Text = roleName;
        _name.Text = name;
    }
}

/// <summary>A member without a role: the name.</summary>
public sealed class MemberListItem : Node
{
    readonly Label _name = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "Name").OneLine(ellipsis: true);

    public MemberListItem() : base("MemberListItem")
    {
        // Same size as a row with a role, so both columns line up.
        this.Sized(390, 44);
        // With no chip to clear, the name starts at 20 and gets 360 units instead of 270 before it
        // is cut with an ellipsis.
        Add(Ui.ItemFrame(shadow: false).Fill(), _name.Place(20, 8, 360, 28));
    }

    public string MemberName => _name.Text;

    public void Set(string name) => _name.Text = name;
}
