/*
 * Fills a typed record naming a puppet, a scene, a motion and a frame number from a string-keyed
 * dictionary, with Initialize looking up each entry by its ValueKey name.
 */
using Vantor;

namespace Sorvell.Data;

public class KeyFrame : Entity
{
    public abstract class ValueKey
    {
        public const string Puppet = "puppet";
        public const string Scene = "scene";
        /// <summary>
        /// The entry is called "motion", not "motion_name", so the key can't be derived from the
        /// property's name.
        /// </summary>
        public const string MotionName = "motion";
        public const string Frame = "frame";
    }

    public string? Puppet { get; set; }
    public string? Scene { get; set; }
    public string? MotionName { get; set; }
    public int Frame { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Puppet = dictionary.GetValue<string>(ValueKey.Puppet);
        Scene = dictionary.GetValue<string>(ValueKey.Scene);
        MotionName = dictionary.GetValue<string>(ValueKey.MotionName);
        Frame = dictionary.GetValue<int>(ValueKey.Frame);
    }
}
