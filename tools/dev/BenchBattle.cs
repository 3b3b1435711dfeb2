using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Desktop;
using Sorvell.Engine.Audio;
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
/// game runs them, against the frame budgets, and takes the processor's share while a battle waits for the player.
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

    /// <summary>Parts of one core that a screen standing still for the player may take.</summary>
    public const double StillShareBudgetPercent = 2;

    /// <summary>The battle's frames as the game steps and draws them, at both sizes, against their budgets; then the battle waiting.</summary>
    public static void Run(BenchFigures figures)
    {
        Frames(figures);
        // Between turns the session waits on the mission's confirmation, over the student of the mission: a still screen.
        Waiting(figures, "quest-mission-confirm", "mission_confirmation", StillShareBudgetPercent);
        // The battle's result loops its rays and banner until a tap: an animation plays, so it is shown without the budget.
        Waiting(figures, "quest-battle-result", "battle_result", null);
    }

    static void Frames(BenchFigures figures)
    {
        foreach (var (w, h, budget) in new[] { (1136, 640, 8.0), (1920, 1080, 16.0) })
        {
            using var pilot = Sorvell.Pilot.Pilot.Empty(new Sorvell.Pilot.PilotOptions { Width = w, Height = h, Client = Entry.Options(Repo.DefaultPack) });
            Entry.Build(new GalleryContext(pilot.World, Entry.Options(Repo.DefaultPack), new Sorvell.Pilot.PilotGalleryHost(pilot, Repo.CastFace)));
            for (var f = 0; f < 30; f++) BenchPilot.Frame(pilot);
            var log = new FrameLog(pilot, w, h) { Phase = "skill attack" };
            for (var f = 0; f < 300; f++) log.Frame();
            figures.Print($"frame.battle.{w}x{h}.p99_ms", BenchFigures.Percentile(log.Costs, 0.99), budget, " ms");
            figures.Print($"frame.battle.{w}x{h}.median_ms", BenchFigures.Median(log.Costs), null, " ms");
            log.PrintWaiting(figures, $"frame.battle.{w}x{h}");
            log.PrintShares(figures, $"frame.battle.{w}x{h}", 10);
            log.PrintSlowest(figures, $"frame.battle.{w}x{h}", 4);
            var frames = new List<double>();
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
            figures.Print($"frame.battle_models_only.{w}x{h}.median_ms", BenchFigures.Median(frames), null, " ms");
        }
    }

    /// <summary>
    /// Parts of one core over ten seconds of a session's screen reached as its gallery entry reaches it, at 1136x640,
    /// run as the window runs its frames: paced at the game's rate, and resting (no frame at all) while the world
    /// rests, until its next due time. Counted for the whole process (its workers and the collector too; the stand-in
    /// server in it waits on its socket), with what kept the frames coming.
    /// </summary>
    static void Waiting(BenchFigures figures, string entryName, string name, double? budget)
    {
        var entry = Sorvell.Screens.GalleryTable.Entries.Single(e => e.Name == entryName);
        using var pilot = Sorvell.Pilot.Pilot.Empty(new Sorvell.Pilot.PilotOptions { Client = entry.Options(Repo.DefaultPack) });
        entry.Build(new GalleryContext(pilot.World, entry.Options(Repo.DefaultPack), new Sorvell.Pilot.PilotGalleryHost(pilot, Repo.CastFace)));
        // The screen as the window last showed it, come to rest: its panels in, its pictures landed, half a second of
        // frames that draw nothing (within 20 s of game time). A screen that never comes to rest is measured as it is.
        for (int f = 0, still = 0; f < 1200 && still < 30; f++)
        {
            pilot.Frame();
            still = pilot.Loop.NeedsDraw ? 0 : still + 1;
            pilot.DrawChanged();
        }
        var loop = pilot.Loop;
        var renderer = pilot.World.Service(() => new Renderer(loop));
        var mixer = pilot.World.Service(() => new AudioMixer());
        var rate = pilot.World.Time.TargetFrameRate;
        var pacer = new FramePacer();
        var awake = new Dictionary<string, int>(StringComparer.Ordinal);
        int frames = 0, drawn = 0;
        using var gate = new ManualResetEventSlim();
        using var self = Process.GetCurrentProcess();
        const double seconds = 10;
        var cpu = self.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var rested = false;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var now = clock.Elapsed.TotalSeconds;
            var (rest, delta) = FramePacer.SplitElapsed(now - last, rested, rate);
            loop.Step(delta, rest);
            mixer.Advance(now - last);
            pilot.PassWallTime(TimeSpan.FromSeconds(now - last));
            last = now;
            frames++;
            var prepared = false;
            if (loop.NeedsDraw)
            {
                drawn++;
                pilot.DrawChanged();
            }
            else
                prepared = renderer.PrepareIdle();
            loop.EndFrame();
            var restFor = prepared ? 0 : loop.RestFor();
            if (!prepared && restFor < 1.0 / rate)
            {
                var key = loop.KeptAwakeBy switch
                {
                    null => "nothing",
                    string word => word,
                    Sorvell.Engine.Tree.Node node => node.Path,
                    var other => other.GetType().Name,
                };
                awake[key] = awake.GetValueOrDefault(key) + 1;
            }
            var wait = pacer.WaitAfterFrame(now, clock.Elapsed.TotalSeconds, rate, Sorvell.Shell.Controllers.AppApplication.IsLoading, restFor);
            rested = wait == FramePacer.Forever || wait > 1000 / Math.Max(1, rate);
            var left = (int)Math.Max(0, (seconds - clock.Elapsed.TotalSeconds) * 1000);
            if (wait != 0) gate.Wait(wait == FramePacer.Forever ? left : Math.Min(wait, left));
        }
        self.Refresh();
        var share = (self.TotalProcessorTime - cpu).TotalSeconds / clock.Elapsed.TotalSeconds;
        var kept = awake.Count == 0 ? "nothing kept the frames coming"
            : "kept awake by " + string.Join(", ", awake.OrderByDescending(a => a.Value).Take(3).Select(a => $"{a.Key} ({a.Value})"));
        figures.Print($"cpu.{name}.pilot_percent", share * 100, budget, " %",
            string.Create(CultureInfo.InvariantCulture, $"{frames} frames in {seconds:0} s at {rate} a second, {drawn} drew; {kept}"));
    }
}
