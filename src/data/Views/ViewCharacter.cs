/*
 * Pairs a character record with its love level, either read from a keyed dictionary by Initialize
 * or handed over ready-made through CreateOfflineData.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewCharacter : Entity
{
    public abstract class ValueKey
    {
        public const string Character = "character";
        public const string LoveLevel = "love_level";
    }

    public Character? Character { get; set; }
    public int LoveLevel { get; set; }

    /// <summary>
    /// Keeps the passed Character itself, not a copy, so later changes to that record show here
    /// too.
    /// </summary>
    public static ViewCharacter CreateOfflineData(Character character, int loveLevel) => new() { Character = character, LoveLevel = loveLevel };

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Character = ConvertTo<Character>(dictionary.GetValue(ValueKey.Character));
        LoveLevel = dictionary.GetValue<int>(ValueKey.LoveLevel);
    }
}
