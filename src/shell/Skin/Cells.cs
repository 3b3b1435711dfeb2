/*
 * Small widgets of the interface, each a node that builds its children in its constructor and
 * later changes mostly their properties. Portrait is the shared piece: the student row and the
 * card frame each hold one and expose it, so a picture can be put in after construction. The two
 * buttons repaint when the inherited LookChanged fires, reading State at that moment; the round
 * one also eases two Blend values, which call back into its Apply. Positions are computed from the
 * constructor's size arguments, so a widget resized afterwards does not get new offsets.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Skin;

/// <summary>
/// A picture cut to a circle or a rounded square, covering its rectangle with its proportions kept. With no picture
/// it shows a quiet silhouette, so a missing asset never leaves a hole.
/// </summary>
public sealed class Portrait : Node
{
    /// <summary>
    /// Parent of the background, silhouette and picture alike, so that the part of a covering
    /// picture that overflows the square is cut off here.
    /// </summary>
    readonly Node _clip;
    readonly Picture _picture;
    readonly IconView _placeholder;

    public Portrait(float size, bool round = true, Sprite? sprite = null, float radius = Sizes.PhotoRadius) : base("Portrait")
    {
        // Must come before Sprite is assigned below, since its setter scales the picture from
        // Width and Height.
        Size = new Vector2(size);
        // The radius argument counts only when round is false; a round portrait of size 80 is
        // clipped at radius 40, which makes a circle.
        _clip = AddChild(new Node("Clip") { Clip = ClipMode.Rounded, ClipRadius = round ? size / 2 : radius });
        _clip.Fill();
        Background = _clip.AddChild(new Decoration("Background") { Color = Palette.Mist });
        Background.Fill();
        _placeholder = _clip.AddChild(new IconView("student", Palette.InkSecondary.WithAlpha(0.6f), size * 0.6f));
        _placeholder.At(0.5f, 0.5f);
        _picture = _clip.AddChild(new DecorationPicture(null, "Photo"));
        Sprite = sprite;
    }

    public Box Background { get; }

    /// <summary>
    /// The fit is computed only on assignment: after a change of the portrait's size, the sprite
    /// has to be set again to cover it.
    /// </summary>
    public Sprite? Sprite
    {
        get => _picture.Sprite;
        set
        {
            _picture.Sprite = value;
            _placeholder.Active = value == null;
            // With null there is no picture size to scale from; the silhouette switched on above
            // is all that is needed.
            if (value == null) return;
            // Cover: scale up until both sides are filled, centred.
            var s = MathF.Max(Width / value.Size.X, Height / value.Size.Y);
            // The larger ratio wins: in an 80 by 80 portrait, a 200 by 100 picture gets max(0.4,
            // 0.8) = 0.8 and becomes 160 by 80, losing 40 at each side to the clip.
            _picture.At(0.5f, 0.5f).Sized(value.Size.X * s, value.Size.Y * s);
        }
    }
}

/// <summary>
/// A student's row: portrait, name in kana over the name, the year's ribbon and a chevron, on a white cell.
/// The whole row is a button.
/// </summary>
public sealed class StudentCell : SoundingButton
{
    readonly Label _kana;
    readonly Label _name;
    readonly Ribbon _ribbon;
    readonly Label _year;
    readonly Box _rim;

    /// <summary>
    /// Builds the row with empty texts and year 2 colours as placeholders; Show must be called to
    /// fill it. The horizontal offsets follow from the height, because the portrait is a square as
    /// tall as the row less 16.
    /// </summary>
    public StudentCell(float width, float height = Sizes.StudentRow - Space.S) : base("StudentCell")
    {
        Size = new Vector2(width, height);
        var cell = AddChild(new Decoration("Cell") { Radius = Sizes.CellRadius, Color = Palette.Cell, Shadows = Shadows.Cell });
        cell.Fill();
        // Hover tints the cell towards paper; a press darkens it a little more.
        LookChanged += _ => cell.Color = State switch
        {
            SelectionState.Hovered => Color.Hex("#FBF9FE"),
            SelectionState.Pressed => Palette.Mist,
            _ => Palette.Cell,
        };
        Photo = AddChild(new Portrait(height - 16));
        Photo.Place(13, 8, height - 16, height - 16);
        _rim = AddChild(new Decoration("Rim") { Radius = Box.Pill, Color = Color.Clear, BorderWidth = 3, BorderColor = Palette.Year(2) });
        // One unit outside the portrait on each side: at height 88 the portrait spans 13 to 85 and
        // the rim 12 to 86. Change both placements together.
        _rim.Place(12, 7, height - 14, height - 14);
        var left = height + 12;
        _kana = AddChild(new Label("", TextStyles.Format(TextStyle.Caption, TextTone.Secondary).With(wrap: false)));
        // Stops 120 short of the right edge, clear of the ribbon that starts at 104. Its 18 units
        // of height end exactly where the name begins, at height / 2 - 4.
        _kana.Place(left, height / 2 - 22, width - left - 120, 18);
        _name = AddChild(new Label("", TextStyles.Format(TextStyle.Row).With(wrap: false, overflow: TextOverflow.Ellipsis)));
        // Runs further right than the kana, to 48 from the edge, where the chevron's room begins;
        // a longer name ends in an ellipsis.
        _name.Place(left, height / 2 - 4, width - left - 48, 28);
        _ribbon = AddChild(new Ribbon(Palette.Year(2)));
        _ribbon.Place(width - 104, 0, 48, 32);
        _year = _ribbon.AddChild(new Label("", TextStyles.Format(TextStyle.Label, TextTone.Ink, TextAlign.Center).With(valign: TextVAlign.Middle)));
        _year.Fill(0, 0, 0, 6);
        AddChild(new IconView("next", Palette.InkSecondary, 22)).At(1, 0.5f, -26, 0);
    }

    public Portrait Photo { get; }

    /// <summary>
    /// Overwrites everything that depends on the student, so one cell can be shown again for
    /// another. Leaving out the photo clears the earlier one and brings back the silhouette, rather
    /// than keeping the wrong face.
    /// </summary>
    public StudentCell Show(string kana, string name, int year, Sprite? photo = null)
    {
        _kana.Text = kana;
        _name.Text = name;
        _year.Text = year + "年";
        _ribbon.Color = Palette.Year(year);
        _rim.BorderColor = Palette.Year(year);
        Photo.Sprite = photo;
        return this;
    }
}

public enum BadgeKind
{
    /// <summary>Coral: NEW.</summary>
    New,
    /// <summary>Mist: 既読, quiet states.</summary>
    Quiet,
    /// <summary>Gold: 開催中, running events.</summary>
    Live,
}

/// <summary>A small pill of text that marks a row or a button.</summary>
public sealed class Badge : SizeFitter
{
    public Badge(string text, BadgeKind kind = BadgeKind.New) : base(new Padding(12, 3), "Badge:" + text)
    {
        // Left out of the layout so that the pill stretches to the badge while the label alone,
        // with the padding, decides how large the badge is.
        var fill = new Decoration("Fill") { Radius = Box.Pill, IgnoreLayout = true };
        var tone = TextTone.OnAccent;
        switch (kind)
        {
            case BadgeKind.New:
                fill.Gradient = Gradient.Vertical(Color.Hex("#F7798A"), Palette.Badge);
                fill.Shadows = [new(0, 1, 2, Palette.CoralShadow.WithAlpha(0.3f))];
                break;
            case BadgeKind.Quiet:
                fill.Color = Palette.Mist;
                tone = TextTone.Secondary;
                break;
            default:
                fill.Gradient = Palette.GoldCoin;
                fill.Shadows = [new(0, 1, 2, Palette.GoldDeep.WithAlpha(0.4f))];
                break;
        }
        Add(fill.Fill());
        var format = TextStyles.Format(TextStyle.Caption, tone).With(wrap: false, weight: 800);
        // Only the gold pill needs this: the tone chosen above stays OnAccent for it, and the dark
        // gold ink replaces that colour.
        if (kind == BadgeKind.Live) format = format.With(color: Palette.GoldInk);
        Add(new Label(text, format));
        // Keeps very short texts in a pill shape instead of letting the badge shrink around one or
        // two characters.
        MinSize = new Vector2(52, 20);
    }
}

/// <summary>A coral count in a circle (a number of new items), or a plain dot when there is no number.</summary>
public sealed class CountDot : Node
{
    readonly Label _count;

    public CountDot(int? count = null) : base("CountDot")
    {
        // Null means a dot of 11 without border or text; a number gets a disc of 19 with a white
        // border. Zero is drawn as "0" here, so hiding it is up to the caller, as WithCount does.
        var d = count == null ? 11 : 19;
        Size = new Vector2(d);
        AddChild(new Decoration("Dot") { Radius = Box.Pill, Color = Palette.Badge, BorderWidth = count == null ? 0 : 1.5f, BorderColor = Color.White }).Fill();
        _count = AddChild(new Label(count?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "",
            TextStyles.Format(TextStyle.Caption, TextTone.OnAccent, TextAlign.Center).With(valign: TextVAlign.Middle, wrap: false, weight: 800)));
        _count.Fill();
    }
}

/// <summary>A round paper button with an icon (gift, mail...), and room for a count or a dot at its shoulder.</summary>
public sealed class RoundIconButton : SoundingButton
{
    readonly Box _face;
    readonly IconView _icon;
    readonly Blend _hover;
    readonly Blend _press;
    /// <summary>
    /// The present CountDot, or null when there is none; WithCount owns it and destroys it before
    /// putting in another.
    /// </summary>
    Node? _badge;
    bool _onGlass;

    public RoundIconButton(string icon, float size = 46) : base("IconButton:" + icon)
    {
        Size = new Vector2(size);
        _hover = new Blend(this, Apply);
        _press = new Blend(this, Apply);
        _face = AddChild(new Decoration("Face") { Radius = Box.Pill, BorderWidth = 1.5f });
        _face.Fill();
        _icon = AddChild(new IconView(icon, Palette.Indigo, size * 0.5f));
        _icon.At(0.5f, 0.5f);
        LookChanged += instant =>
        {
            // Pressed is a state of its own, so a press sends hover back to 0 while press rises to
            // 1; during the change both values are partly on and Apply mixes them.
            _hover.To(State == SelectionState.Hovered ? 1 : 0, Motion.Hover, Motion.HoverEase, instant);
            _press.To(State == SelectionState.Pressed ? 1 : 0, Motion.Press, Motion.PressEase, instant);
            // Blend.To returns without a callback when its target is already reached. Going from
            // normal to disabled leaves both targets at 0, so without this call the disabled
            // colours would not appear.
            Apply();
        };
        // The first paint; it needs the face, the icon and both blends, so it stays last.
        Apply();
    }

    /// <summary>The look for a dark screen: a glass disc with a light rim and a white icon.</summary>
    public RoundIconButton OnGlass()
    {
        _onGlass = true;
        Apply();
        return this;
    }

    /// <summary>Puts a count (or a dot, for null) at the top-right; 0 removes it.</summary>
    public RoundIconButton WithCount(int? count)
    {
        // Removing first makes repeated calls replace the badge: WithCount(3) and then
        // WithCount(0) leaves none.
        _badge?.Destroy();
        _badge = null;
        if (count is 0) return this;
        _badge = AddChild(new CountDot(count));
        // The bare dot is smaller than the counted disc, so it is moved further in to stay on the
        // round face.
        var inset = count == null ? 5f : 2f;
        _badge.At(1, 1, -inset, -inset);
        return this;
    }

    /// <summary>
    /// Paints the whole look from the present state and blend values. Both branches set the same
    /// five properties, so nothing of the paper look remains after OnGlass; a property added to one
    /// branch belongs in the other too.
    /// </summary>
    void Apply()
    {
        var disabled = !InteractableInTree;
        var h = _hover.Value;
        var p = _press.Value;
        if (_onGlass)
        {
            _face.Gradient = null;
            _face.Color = disabled ? Palette.Glass.WithAlpha(0.3f) : Palette.Darker(Palette.Lighter(Palette.Glass, 0.12f * h), 0.2f * p);
            _face.BorderColor = disabled ? Color.Clear : Palette.Lighter(Palette.GlassEdge, 0.3f * h);
            _face.Shadows = disabled ? [] : h > 0 ? [Shadows.GoldGlow(h)] : [];
            _icon.Tint = disabled ? Palette.OnDark.WithAlpha(0.35f) : Palette.OnDark;
        }
        else
        {
            _face.Gradient = disabled ? null : Gradient.Vertical(Palette.Darker(Palette.Lighter(Color.White, h), 0.08f * p), Palette.Darker(Color.Hex("#EEEAF7"), 0.1f * p));
            _face.Color = disabled ? Palette.Disabled : Color.White;
            _face.BorderColor = disabled ? Color.Clear : Palette.CellEdge;
            _face.Shadows = disabled ? [] : h > 0 ? [.. Shadows.Button, Shadows.GoldGlow(h)] : Shadows.Button;
            _icon.Tint = disabled ? Color.Hex("#B9B5CC") : Palette.Indigo;
        }
        // The y axis points up here, so the icon sinks as the press value grows and returns as it
        // eases back to 0.
        _icon.AnchoredPosition = new Vector2(0, -Motion.PressDepth * p);
    }
}

/// <summary>
/// A card's face in its rarity's frame: the picture, the rarity's letters at the lower left, the level at the lower
/// right, and a star at the corner from SR up.
/// </summary>
public sealed class CardFrame : Node
{
    public CardFrame(Rarity rarity, int level, Sprite? picture = null, float size = 88) : base("Card:" + rarity)
    {
        Size = new Vector2(size);
        var color = RarityColors.Of(rarity);
        AddChild(new Decoration("Frame") { Radius = Sizes.CardRadius, Gradient = RarityColors.Frame(rarity), Shadows = Shadows.Button }).Fill();
        // Four units smaller than the frame on each side, which leaves the rarity's gradient
        // visible as a border. The shade and the rim below repeat this inset and corner radius, so
        // the three must change together.
        Photo = AddChild(new Portrait(size - 8, round: false, picture, radius: Sizes.CardRadius - 3));
        Photo.At(0.5f, 0.5f);
        Photo.Background.Gradient = Gradient.Vertical(Palette.Lighter(color, 0.55f), Palette.Lighter(color, 0.15f));
        var shade = AddChild(new Decoration("Shade") { Radius = Sizes.CardRadius - 3, Gradient = Gradient.Vertical(Palette.Night.WithAlpha(0), Palette.Night.WithAlpha(0.55f)) });
        shade.AnchorMin = new Vector2(0, 0);
        // Anchored to the lower 38 percent of the card, then narrowed by 8 and raised by 4 to lie
        // on the picture: at size 88 it is 80 wide and about 33 tall, and darkens the ground
        // behind the letters and level.
        shade.AnchorMax = new Vector2(1, 0.38f);
        shade.SizeDelta = new Vector2(-8, 0);
        shade.AnchoredPosition = new Vector2(0, 4);
        var letters = rarity == Rarity.MR ? Color.Hex("#B8F5DF") : rarity == Rarity.R ? Color.Hex("#FFD9A8") : Color.White;
        var rank = AddChild(new Label(rarity.ToString(), new TextFormat
        {
            Size = 17,
            Weight = 900,
            Color = letters,
            Wrap = false,
            VAlign = TextVAlign.Bottom,
            OutlineColor = Palette.Night.WithAlpha(0.85f),
            OutlineWidth = 2,
        }));
        // Only the position follows the card's size; the box and font are fixed, here and for the
        // level, so a much smaller card would crowd the two texts together.
        rank.Place(8, size - 30, 50, 24);
        var lv = AddChild(new Label("Lv" + level.ToString(System.Globalization.CultureInfo.InvariantCulture), new TextFormat
        {
            Size = 12,
            Weight = 800,
            Color = Color.White,
            Wrap = false,
            Align = TextAlign.Right,
            VAlign = TextVAlign.Bottom,
            OutlineColor = Palette.Night.WithAlpha(0.6f),
            OutlineWidth = 1.5f,
        }));
        lv.Place(size - 56, size - 28, 48, 20);
        AddChild(new Decoration("Rim") { Radius = Sizes.CardRadius - 3, Color = Color.Clear, BorderWidth = 1, BorderColor = Color.White.WithAlpha(0.5f) })
            .Fill(4, 4, 4, 4);
        // Relies on the order in which Rarity declares its values. SR gets a gold star, UR a
        // violet one, and whatever else ranks above SR the pink one.
        if (rarity >= Rarity.SR)
        {
            var star = AddChild(new Sparkle(rarity == Rarity.SR ? Palette.Gold : rarity == Rarity.UR ? Color.Hex("#C9A6FF") : Color.Hex("#FFB3D0"), 24) { Outline = true, Glow = 2 });
            star.At(1, 1, -2, 2);
        }
    }

    public Portrait Photo { get; }
}
