using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Screens.Quest;
using Sorvell.Shell.App;
using Sorvell.Shell.Presentation;

namespace Sorvell.Dev;

/// <summary>
/// What a mission battle draws at once: the battle's three sprite layers (lower, upper-bottom, upper-top) playing a
/// skill attack over the battle ground, three of its card animations, and six small models of the cast standing where
/// the battle puts the target and the deck. The draw part draws it whole; the `battle` part times its frames as the
/// game runs them, against the frame budgets.
/// </summary>
public static class BenchBattle
{
    public const int Models = 6;
    public const int Cards = 3;
    public const string Motion = "scene4-attack+skill_card01";

    static readonly string[] s_layers = ["scene_lower", "scene_upper_bottom", "scene_upper_top"];

    public static GalleryEntry Entry { get; } = new("battle-models-and-layers", Build, seconds: 1.0);

    /// <summary>The sprite instances playing: the three layers and the card animations.</summary>
    public static int SpriteInstances => s_layers.Length + Cards;

    static void Build(GalleryContext context)
    {
        context.StartClient();
        var scene = context.World.Loop.Scenes.CreateNow("BenchBattle");
        var lower = scene.Add(new Canvas("Lower") { Depth = 40 });
        lower.Add(new Box("Night") { Color = Sorvell.Shell.Skin.Palette.Night }.Fill());
        var models = scene.Add(new PuppetLayer { Depth = 41 });
        var front = scene.Add(new Canvas("Front") { Depth = 42 });
        var loaded = 0;
        for (var i = 0; i < Models; i++)
        {
            var id = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var model = models.CreateAsync(Character.CreateMiniPuppetAsset(id, "mini", "mini_character/idling_01"), () => loaded++);
            model.Scale = new Vector2(0.55f, 0.55f);
            // The target at the right, the five of the deck spread over the left half, as the battle's parts stand.
            model.AnchoredPosition = new Vector2(i == 0 ? 5.2f : float.Lerp(-8.2f, -1.8f, (i - 1) / 4f), models.GetPositionY(250));
        }
        var playing = 0;
        var ground = AssetDictionary.GetBackgroundImage("6", "2");
        Sorvell.Engine.Graphics.Texture? groundTexture = null;
        QuestTextures.Load(ground, t => groundTexture = t);
        for (var k = 0; k < s_layers.Length; k++)
        {
            var layer = (k == 0 ? lower : front).AddChild(new SpriteAnimLayer("Layer" + k));
            var index = k;
            SpriteAnimUtil.LoadTemplate(MissionAnimationSubController.Folder, s_layers[k], template =>
            {
                if (template == null) return;
                var shown = layer.Create(template);
                if (index == 0 && groundTexture != null) QuestTextures.Put(shown, 8, ground, groundTexture);
                shown.Root.Play(template.MotionIndex(Motion), loops: 0);
                playing++;
            });
        }
        var cards = front.AddChild(new SpriteAnimLayer("Cards"));
        SpriteAnimUtil.LoadTemplate(MissionAnimationSubController.Folder, "card", template =>
        {
            if (template == null) return;
            for (var i = 0; i < Cards; i++)
            {
                var card = cards.Create(template);
                card.AnchoredPosition = new Vector2(-240 + i * 120, -250);
                card.Root.Play(1, loops: 0);
                playing++;
            }
        });
        context.Until(() => loaded == Models && playing == SpriteInstances && groundTexture != null, "six models and the battle's sprite instances");
    }

    /// <summary>The battle's frames as the game steps and draws them, at both sizes, against their budgets.</summary>
    public static void Run(BenchFigures figures)
    {
        foreach (var (w, h, budget) in new[] { (1136, 640, 8.0), (1920, 1080, 16.0) })
        {
            using var pilot = Sorvell.Pilot.Pilot.Empty(new Sorvell.Pilot.PilotOptions { Width = w, Height = h, Client = Entry.Options(Repo.DefaultPack) });
            Entry.Build(new GalleryContext(pilot.World, Entry.Options(Repo.DefaultPack), new Sorvell.Pilot.PilotGalleryHost(pilot, Repo.CastFace)));
            for (var f = 0; f < 30; f++) BenchPilot.Frame(pilot);
            var frames = new List<double>();
            for (var f = 0; f < 300; f++) frames.Add(BenchPilot.Frame(pilot));
            figures.Print($"frame.battle.{w}x{h}.p99_ms", BenchFigures.Percentile(frames, 0.99), budget, " ms");
            figures.Print($"frame.battle.{w}x{h}.median_ms", BenchFigures.Median(frames), null, " ms");
            // What each half costs alone: the sprite instances without the models, and the models without them.
            var scene = pilot.World.Loop.Scenes.Find("BenchBattle")!;
            var puppets = scene.Roots.OfType<PuppetLayer>().Single();
            puppets.Active = false;
            frames.Clear();
            for (var f = 0; f < 120; f++) frames.Add(BenchPilot.Frame(pilot));
            figures.Print($"frame.battle_sprites_only.{w}x{h}.p99_ms", BenchFigures.Percentile(frames, 0.99), null, " ms");
            puppets.Active = true;
            foreach (var layer in scene.Roots.SelectMany(r => r.FindAll<SpriteAnimLayer>(includeSelf: true)))
                layer.Active = false;
            frames.Clear();
            for (var f = 0; f < 120; f++) frames.Add(BenchPilot.Frame(pilot));
            figures.Print($"frame.battle_models_only.{w}x{h}.p99_ms", BenchFigures.Percentile(frames, 0.99), null, " ms");
        }
    }
}
