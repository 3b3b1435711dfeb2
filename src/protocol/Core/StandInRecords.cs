using Sorvell.Data;

namespace Sorvell.Protocol;

/// <summary>
/// A record whose type belongs to a screen package that has not landed yet: the decoded map, kept whole, so the
/// answer still reads and the owner can build its own record from it.
/// </summary>
public abstract class KeptRecord : Entity
{
    public IDictionary<string, object?> Values { get; private set; } = new OrderedDictionary<string, object?>();

    public override void Initialize(IDictionary<string, object?> dictionary) => Values = dictionary;
}

/// <summary>A platform games-service achievement the quest index asks the client to report.</summary>
public sealed class SocialAchievement : KeptRecord;
