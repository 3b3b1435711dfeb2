/*
 * Fetches the tension rewards and possible drops of one stage, each with an optional explanatory
 * text.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Quests;

public sealed class GetTensionRewardsRequest : ServerRequest
{
    public GetTensionRewardsRequest(int stageId)
        : base(MethodType.GET, "quests/get_tension_rewards") =>
        Parameter.Set("stage_id", stageId);
}

public sealed class GetTensionRewardsResponse : ServerResponse
{
    public List<ViewQuestTensionReward> ViewQuestTensionRewards { get; private set; } = [];

    public List<ViewContent> DropContents { get; private set; } = [];

    /// <summary>
    /// May be null, as may DropItemInfoText, so a caller must handle an answer without the text.
    /// </summary>
    public string? TensionRewardInfoText { get; private set; }

    public string? DropItemInfoText { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        ViewQuestTensionRewards = Records<ViewQuestTensionReward>(map, "view_quest_tension_rewards");
        // The answer's key is drop_items, but the entries are read as ViewContent and not as item
        // records.
        DropContents = Records<ViewContent>(map, "drop_items");
        TensionRewardInfoText = map.GetValue<string?>("tension_reward_info_text");
        DropItemInfoText = map.GetValue<string?>("drop_item_info_text");
    }
}
