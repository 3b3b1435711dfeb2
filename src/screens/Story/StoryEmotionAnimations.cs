/*
 * Plays one motion of a shared emotion template at a point of the screen. Play returns a Handler
 * at once, and the load callback later builds the controller, dresses and places it and starts the
 * motion. The Handler ties the two phases together: its Destroy stops a pending load or removes
 * the running effect, and the end of the motion calls it too.
 */
using System.Numerics;
using Sorvell.Shell.Presentation;
using Vantor.Tasks;

namespace Sorvell.Screens.Story;

/// <summary>The short marks over a character (sweat, anger, a note...), one motion per emotion name.</summary>
public static class StoryEmotionAnimations
{
    public sealed class Scene(string motionName) : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Time;
        public override string MotionName { get; } = motionName;

        /// <summary>
        /// The callback only signals that the load is over: it is passed null and the template is
        /// dropped here.
        /// </summary>
        public static AsyncTask LoadAssetBundle(Action<Shell.Presentation.SpriteAnimController?>? callback) =>
            SpriteAnimUtil.LoadTemplate(StoryEffectFolders.Emotion, StoryEffectFolders.EmotionTemplate, _ => callback?.Invoke(null));

        /// <summary>Starts the effect at a layout point; a template that does not load plays nothing.</summary>
        public static Handler Play(SpriteAnimLayer layer, string? motionName, Vector2 screenPos)
        {
            var handler = new Handler();
            handler.LoadingTask = SpriteAnimUtil.LoadTemplate(StoryEffectFolders.Emotion, StoryEffectFolders.EmotionTemplate, template =>
            {
                handler.LoadingTask = null;
                // The load can outlast the layer or the caller's interest, so nothing is created
                // once either is gone.
                if (template == null || !layer.IsAlive || handler.Destroyed) return;
                var player = new AnimationPlayer();
                player.EnqueueScene(new Scene(motionName ?? ""));
                var controller = layer.Create(template, "Emotion." + motionName);
                StoryEffectArt.Dress(controller, StoryEffectFolders.Emotion);
                layer.PlaceAtScreen(controller, screenPos);
                handler.Controller = controller;
                layer.StartRoutine(player.Play(controller, handler.Destroy));
            });
            return handler;
        }
    }

    public sealed class Handler
    {
        public AsyncTask? LoadingTask { get; set; }
        public SpriteAnimController? Controller { get; set; }
        public bool Destroyed { get; private set; }

        /// <summary>
        /// Runs from a caller or at the motion's end; both references are cleared, so a second call
        /// finds nothing to stop.
        /// </summary>
        public void Destroy()
        {
            Destroyed = true;
            LoadingTask?.Stop();
            LoadingTask = null;
            Controller?.Destroy();
            Controller = null;
        }
    }
}
