using Sorvell.Engine.Core;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Presentation;
using Vantor.Tasks;
using Vantor.Utilities;

namespace Sorvell.Screens.Quest;

/// <summary>
/// The sprite effects quest scripts play. A one-shot effect replaces the one running; a chained effect asked for
/// while another is alive waits 54 frames (at most 1.2 s) and then clears the layer. Each plays one motion once, with
/// a sound at a frame when the script names one. The names come from the server, so only names inside the pack play.
/// </summary>
public static class QuestEffects
{
    /// <summary>What a statement names: folder, template, motion, and the sound with its frame.</summary>
    public sealed class Statement(string folder, string prefab, string motion, string? sound, int soundFrame)
    {
        public string Folder { get; } = folder;
        public string Prefab { get; } = prefab;
        public string Motion { get; } = motion;
        public string? Sound { get; } = sound;
        public int SoundFrame { get; } = soundFrame;

        /// <summary>The statement's effect, or null when a name is missing or would leave the pack.</summary>
        public static Statement? Read(IDictionary<string, object?> statement)
        {
            var folder = statement.GetValue<string>("asset");
            var prefab = statement.GetValue<string>("prefab");
            var motion = statement.GetValue<string>("motion");
            var sound = statement.GetValue<string>("sound_asset_code");
            if (!QuestAssetRules.IsSafeName(folder) || !QuestAssetRules.IsSafeName(prefab) || string.IsNullOrEmpty(motion))
                return null;
            if (sound != null && !QuestAssetRules.IsAllowedCode(sound))
                sound = null;
            return new Statement(folder!, prefab!, motion, sound, statement.GetValue("sound_frame", 0));
        }
    }

    static IAudioAsset? LoadSound(string? code)
    {
        if (string.IsNullOrEmpty(code))
            return null;
        var sound = AudioAssets.SharedInstance.Of(code);
        sound?.LoadClip(static _ => { });
        return sound;
    }

    static SpriteAnimController Start(SpriteAnimLayer layer, SpriteAnimTemplate template, Statement effect, IAudioAsset? sound, Action end, string name)
    {
        var controller = layer.Create(template, name);
        var player = new AnimationPlayer();
        player.EnqueueScene(new OneShotScene(effect.Motion));
        if (sound != null)
            FrameEvent.Create(controller, effect.Motion, effect.SoundFrame, () => CommonAudioPlayer.PlaySEAsync(sound, 1f, false));
        controller.StartRoutine(player.Play(controller, end));
        return controller;
    }

    /// <summary>One effect at a time: the next one whose template arrives cuts the running one off.</summary>
    public static class Scene
    {
        sealed class Alive
        {
            public SpriteAnimController? Controller;
        }

        static Alive Of => World.Current.Service(() => new Alive());

        public static SpriteAnimController? Playing => Of.Controller is { IsAlive: true } c ? c : null;

        public static void Play(IDictionary<string, object?> statement, SpriteAnimLayer layer)
        {
            if (Statement.Read(statement) is not { } effect)
                return;
            var sound = LoadSound(effect.Sound);
            SpriteAnimUtil.LoadTemplate(effect.Folder, effect.Prefab, template =>
            {
                if (template == null || !layer.IsAlive)
                    return;
                Complete();
                SpriteAnimController? controller = null;
                controller = Of.Controller = Start(layer, template, effect, sound, () =>
                {
                    if (Of.Controller == controller)
                        Complete();
                }, "OneShot");
            });
        }

        public static void Complete()
        {
            var alive = Of;
            alive.Controller?.Destroy();
            alive.Controller = null;
        }
    }

    /// <summary>
    /// Chained effects. The count of those alive falls whenever one ends, is cleared away, or never comes (a template
    /// that does not load), so a failed effect does not hold every later one back; the screen's entry resets it.
    /// </summary>
    public static class MultiScene
    {
        sealed class Count
        {
            public int Alive;
        }

        static Count Of => World.Current.Service(() => new Count());

        /// <summary>Chained effects asked for and not yet ended.</summary>
        public static int ObjectCount => Of.Alive;

        public static void Reset() => Of.Alive = 0;

        static void Lower() => Of.Alive = Math.Max(0, Of.Alive - 1);

        /// <summary>The wait before a chained effect starts while another is alive: 54 frames at the target rate, at most 1.2 s.</summary>
        public static double Delay(int aliveCount, int targetFrameRate) =>
            aliveCount >= 1 ? Math.Min(54.0 / Math.Max(1, targetFrameRate), 1.2) : 0;

        public static void Play(IDictionary<string, object?> statement, SpriteAnimLayer layer)
        {
            if (Statement.Read(statement) is not { } effect)
                return;
            var sound = LoadSound(effect.Sound);
            var delay = Delay(Of.Alive, World.Current.Time.TargetFrameRate);
            Of.Alive++;
            ActionChainManager.Create().Wait((float)delay).Add(() => SpriteAnimUtil.LoadTemplate(effect.Folder, effect.Prefab, template =>
            {
                if (template == null || !layer.IsAlive)
                {
                    Lower();
                    return;
                }
                foreach (var other in layer.Children.OfType<SpriteAnimController>().ToList())
                {
                    other.Destroy();
                    if (other.Name == "Chained")
                        Lower();
                }
                var ended = false;
                Start(layer, template, effect, sound, () =>
                {
                    if (ended)
                        return;
                    ended = true;
                    Lower();
                }, "Chained");
            })).Execute();
        }
    }
}
