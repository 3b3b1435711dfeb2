using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Shell.App;
using Sorvell.Shell.Presentation;

namespace Sorvell.Dev;

/// <summary>
/// What a battle will draw at once, for the draw part of the bench: six small models of the sample cast standing in a
/// row on a model layer, and three sprite-animation layers above them (lower, upper-bottom and upper-top), each playing
/// one of the pack's animations for ever, over an opaque ground that hides the title behind it.
/// </summary>
public static class BenchBattle
{
    public const int Models = 6;

    static readonly (string Folder, string Template)[] s_layers =
    [
        (StoryEffectFolders.Opening, StoryEffectFolders.OpeningTemplate),
        (StoryEffectFolders.Emotion, StoryEffectFolders.EmotionTemplate),
        (StoryEffectFolders.Common, StoryEffectFolders.TapEffect),
    ];

    public static GalleryEntry Entry { get; } = new("battle-models-and-layers", Build, seconds: 1.0);

    static void Build(GalleryContext context)
    {
        context.StartClient();
        var scene = context.World.Loop.Scenes.CreateNow("BenchBattle");
        var ground = scene.Add(new Canvas("Ground") { Depth = 40 });
        ground.Add(new Box("Field") { Gradient = Gradient.Vertical(new Color(0.78f, 0.86f, 0.97f, 1), new Color(0.93f, 0.9f, 0.82f, 1)) }.Fill());
        var models = scene.Add(new PuppetLayer { Depth = 41 });
        var loaded = 0;
        for (var i = 0; i < Models; i++)
        {
            var id = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var model = models.CreateAsync(Character.CreateDefaultPuppetAsset(id, "default", "idle", null), () => loaded++);
            // Spread across the screen's width (a plane is 10 units; the layer is 10.8 high), cut at the knee by the bottom edge.
            model.Scale = new Vector2(0.5f, 0.5f);
            model.AnchoredPosition = new Vector2(float.Lerp(-7.6f, 7.6f, i / (Models - 1f)), models.GetPositionY(150));
        }
        var effects = scene.Add(new Canvas("Effects") { Depth = 42 });
        var playing = 0;
        for (var k = 0; k < s_layers.Length; k++)
        {
            var layer = effects.AddChild(new SpriteAnimLayer("Layer" + k));
            var at = new Vector2(Canvas.LayoutWidth * (k + 1) / (s_layers.Length + 1f), Canvas.LayoutHeight / 2f);
            SpriteAnimUtil.LoadTemplate(s_layers[k].Folder, s_layers[k].Template, template =>
            {
                if (template == null) return;
                var shown = layer.Create(template);
                layer.PlaceAtScreen(shown, at);
                shown.Root.Play(0, loops: 0);
                playing++;
            });
        }
        context.Until(() => loaded == Models && playing == s_layers.Length, "six models and three sprite-animation layers");
    }
}
