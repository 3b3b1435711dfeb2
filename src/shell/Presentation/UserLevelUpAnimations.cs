using System.Numerics;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Presentation;

/// <summary>
/// The announcement of a rise of the player's level: a sprite animation played once where the caller asks ("START",
/// then "LOOP" once) and removed when done. Nothing is reported back; a template that does not load shows nothing.
/// </summary>
public static class UserLevelUpAnimations
{
    public const string Folder = "user_level_up_animation";
    public const string TemplateName = "userlevelup";

    public sealed class StartScene : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Time;

        public override string MotionName => "START";
    }

    /// <summary>With a wait of Time the motion plays once, so "LOOP" also plays once.</summary>
    public sealed class LoopScene : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Time;

        public override string MotionName => "LOOP";
    }

    public static class Player
    {
        /// <summary>
        /// Returns at once; the animation shows on <paramref name="layer"/> at the world point <paramref name="position"/>
        /// once its template has loaded. It belongs to the layer: a layer destroyed meanwhile takes it along.
        /// </summary>
        public static void Play(SpriteAnimLayer layer, Vector3 position) =>
            SpriteAnimUtil.LoadTemplate(Folder, TemplateName, template =>
            {
                if (template == null || !layer.IsAlive) return;
                var controller = layer.Create(template, "UserLevelUp");
                controller.WorldPosition = new Vector2(position.X, position.Y);
                var player = new AnimationPlayer();
                player.EnqueueScene(new StartScene());
                player.EnqueueScene(new LoopScene());
                layer.StartRoutine(player.Play(controller, controller.Destroy));
            });
    }
}
