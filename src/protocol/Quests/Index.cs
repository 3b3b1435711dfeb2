namespace Sorvell.Protocol.Quests;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest(bool wantClearedAchievement)
        : base(MethodType.GET, "quests") =>
        Parameter.Set("want_cleared_achievement", wantClearedAchievement);
}
