/*
 * Builds the cell's node tree once, in the constructor; after that Show only changes what the
 * nodes hold, so one cell can serve many characters in turn. The three year backgrounds lie in the
 * same place, and Show leaves at most one of them active. The base class does all the layout and
 * filling, while the concrete cell passes on its size and a node name.
 */
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Shell.Toolkit.CharacterList;

/// <summary>
/// A character's cell: a background of the student's year, the thumbnail, the name and its reading; the whole cell is a
/// button. Every <see cref="Show"/> rewrites all of it, so a reused cell keeps nothing of the character it showed before.
/// </summary>
public abstract class AbstractCharacterListItem : Node
{
    readonly Node _backgroundFirst;
    readonly Node _backgroundSecond;
    readonly Node _backgroundThird;
    readonly AsyncTextureLoader _asyncTextureLoader = new(TextureFit.Cover, "Thumbnail");
    readonly Label _name = new("", TextStyles.Format(TextStyle.Label, TextTone.Ink, TextAlign.Center).With(wrap: false, overflow: TextOverflow.Ellipsis), "Name");
    readonly Label _hiraganaName = new("", TextStyles.Format(TextStyle.Caption, TextTone.Secondary, TextAlign.Center).With(wrap: false), "Kana");
    readonly Button _button = new("CellButton");
    Character? _character;

    protected AbstractCharacterListItem(float width = 132, float height = 172, string? name = null) : base(name)
    {
        Size = new Vector2(width, height);
        _button.Fill();
        _button.AddChild(new Box("Cell") { Radius = Sizes.CellRadius, Color = Palette.Cell, Shadows = Shadows.Cell, RaycastTarget = true }).Fill();
        _backgroundFirst = Year(1);
        _backgroundSecond = Year(2);
        _backgroundThird = Year(3);
        var photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.CellRadius - 4 };
        // The mist lies in the same frame as the thumbnail, so the photo area still has a face
        // while the loader is inactive.
        photo.Add(new Decoration("Mist") { Color = Palette.Mist }.Fill(), _asyncTextureLoader.Fill());
        // Vertical places come from the width because the photo is square. At width 132 the photo
        // spans 8 to 124, the reading 130 to 146 and the name 146 to 168, inside the default
        // height of 172. A height below width + 36 would let the name run past the cell.
        _button.Add(_backgroundFirst, _backgroundSecond, _backgroundThird,
            photo.Place(8, 8, width - 16, width - 16),
            _hiraganaName.Place(4, width - 2, width - 8, 16),
            _name.Place(4, width + 14, width - 8, 22));
        AddChild(_button);
    }

    /// <summary>
    /// Reads Width, so the constructor must set Size before calling it.
    /// </summary>
    Node Year(int year) =>
        new Decoration("Year" + year) { Radius = Sizes.CellRadius - 4, Color = Palette.Year(year) }.Place(4, 4, Width - 8, Width - 8);

    public Character? Character => _character;

    public Button Button => _button;

    public AsyncTextureLoader Thumbnail => _asyncTextureLoader;

    public void Show(Character character, Action onClick)
    {
        // A year type other than these three leaves all the backgrounds inactive.
        _backgroundFirst.Active = character.YearType == YearType.First;
        _backgroundSecond.Active = character.YearType == YearType.Second;
        _backgroundThird.Active = character.YearType == YearType.Third;
        _name.Text = character.Name ?? "";
        _hiraganaName.Text = character.HiraganaName ?? "";
        _character = character;
        _button.OnClick.Set(onClick);
        // Deactivated before the new load starts, so the previous character's picture is not on
        // view under the new name.
        _asyncTextureLoader.Active = false;
        _asyncTextureLoader.Load(character.ThumbnailImageAsset);
        _asyncTextureLoader.SetActiveWaitLoading();
        Active = true;
    }
}

/// <summary>The plain character cell.</summary>
public sealed class CharacterListItem : AbstractCharacterListItem
{
    public CharacterListItem(float width = 132, float height = 172) : base(width, height, "CharacterListItem") { }
}
