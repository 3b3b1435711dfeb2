using System.Collections;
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
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Home;

/// <summary>
/// The home and room background: a painting wider than the screen, under a soft dusk, that follows the student as she
/// moves between the middle (home) and the right (room), so the room seems to turn with her.
/// </summary>
public sealed class BackgroundLayer : Node
{
    public const float PictureWidth = 1420;
    public const float PictureHeight = 800;

    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background") { KeepWhileLoading = true };
    Routine? _move;
    float _position = 0.5f;

    public BackgroundLayer() : base("BackgroundLayer")
    {
        Fill();
        // The painting is still ground under her breathing model: one copy, redrawn only when it moves or changes.
        CacheDrawing = true;
        Add(
            new Decoration("Sky") { Gradient = new Gradient(90, Palette.Violet, Palette.Indigo, Palette.Night) }.Fill(),
            _background.At(0.5f, 0.5f).Sized(PictureWidth, PictureHeight),
            new Decoration("Dusk") { Gradient = new Gradient(90, Palette.Night.WithAlpha(0.45f), Palette.Night.WithAlpha(0), Palette.Night.WithAlpha(0.55f)) }.Fill());
        Place();
    }

    /// <summary>The picture's code as asked for; null before a background was shown.</summary>
    public string? AssetCode => _background.AssetCode;

    public bool IsLoaded => _background.IsLoaded;

    public void Show(CharacterRoomBackground? background)
    {
        if (background != null) _background.Load(background.Asset);
    }

    /// <summary>Eases from one place of the student to another (0 left .. 1 right) over <paramref name="duration"/> seconds.</summary>
    public void MoveCharacter(float fromNormalizedPosition, float toNormalizedPosition, float duration)
    {
        StopRoutine(_move);
        _move = StartRoutine(Move(fromNormalizedPosition, toNormalizedPosition, new TimeEasingValue(Ease.InOutCirc, duration)));
    }

    IEnumerator Move(float from, float to, TimeEasingValue easing)
    {
        // On the move the layer is drawn as it is, not into its copy first: the painting, opaque over the whole screen,
        // is then set from its own scaled copy straight into the frame and hides the sky, and only the dusk is blended.
        // Still again, it keeps its copy once more.
        CacheDrawing = false;
        try
        {
            while (true)
            {
                _position = float.Lerp(from, to, easing.Value);
                Place();
                if (easing.IsComplete) yield break;
                yield return null;
            }
        }
        finally { CacheDrawing = true; }
    }

    // The painting's spare width lets it slide as far as the student walks: at the middle it is centred.
    void Place() => _background.AnchoredPosition = new Vector2((0.5f - _position) * (PictureWidth - Canvas.LayoutWidth), 0);
}
