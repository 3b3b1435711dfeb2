/*
 * Holds one skill's description, type and rates, copied by Initialize from a keyed data map.
 * Unlike records with a follow-up hook it derives nothing, so the properties hold what the map
 * gave.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class Skill : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Description = "description";
        public const string SkillTypeId = "skill_type_id";
        public const string HappenRate = "happen_rate";
        public const string HappenRateMax = "happen_rate_max";
        /// <summary>
        /// The data key has no "max" in it although the constant and its property do. Keep the text
        /// as it is, since the look-up goes by the text and not by the constant's name.
        /// </summary>
        public const string HappenRateMaxStepByLevel = "happen_rate_step_by_level";
        public const string EffectRate = "effect_rate";
        public const string EffectRateDescription = "effect_rate_description";
    }

    public int Id { get; set; }
    public string? Description { get; set; }
    public int SkillTypeId { get; set; }
    /// <summary>
    /// Stored as read: this class neither adds the step by level nor limits the rate to
    /// HappenRateMax, so that is left to whoever uses the numbers.
    /// </summary>
    public int HappenRate { get; set; }
    public int HappenRateMax { get; set; }
    public int HappenRateMaxStepByLevel { get; set; }
    public int EffectRate { get; set; }
    public string? EffectRateDescription { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        SkillTypeId = dictionary.GetValue<int>(ValueKey.SkillTypeId);
        HappenRate = dictionary.GetValue<int>(ValueKey.HappenRate);
        HappenRateMax = dictionary.GetValue<int>(ValueKey.HappenRateMax);
        HappenRateMaxStepByLevel = dictionary.GetValue<int>(ValueKey.HappenRateMaxStepByLevel);
        EffectRate = dictionary.GetValue<int>(ValueKey.EffectRate);
        EffectRateDescription = dictionary.GetValue<string>(ValueKey.EffectRateDescription);
    }
}
