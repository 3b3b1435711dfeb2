/*
 * Holds a character record with the display strings that go beside it: the voice actor and the
 * names of class, club and committee. Initialize fills them from a keyed dictionary, converting
 * the nested character to a record and taking the names as plain strings.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewCharacterProfile : Entity
{
    public abstract class ValueKey
    {
        public const string Character = "character";
        public const string VoiceActor = "voice_actor";
        public const string ClassName = "class_name";
        public const string ClubName = "club_name";
        public const string CommitteeName = "committee_name";
    }

    public Character? Character { get; set; }
    public string? VoiceActor { get; set; }
    public string? ClassName { get; set; }
    public string? ClubName { get; set; }
    public string? CommitteeName { get; set; }

    /// <summary>
    /// Assigns all five properties anew, so a repeated call leaves nothing of the earlier data;
    /// before the first call they are null.
    /// </summary>
    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Character = ConvertTo<Character>(dictionary.GetValue(ValueKey.Character));
        VoiceActor = dictionary.GetValue<string>(ValueKey.VoiceActor);
        ClassName = dictionary.GetValue<string>(ValueKey.ClassName);
        ClubName = dictionary.GetValue<string>(ValueKey.ClubName);
        CommitteeName = dictionary.GetValue<string>(ValueKey.CommitteeName);
    }
}
