/*
 * Spends experience points on a card through a POST and returns the resulting player data changes.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Cards;

public sealed class ConsumeCardExpPtRequest : TutorialAwareRequest
{
    /// <summary>
    /// Hands the base both a regular and a tutorial path; the choice between them is not made here,
    /// and both carry the same two parameters.
    /// </summary>
    public ConsumeCardExpPtRequest(int cardId, int exp)
        : base(MethodType.POST, "/cards/consume_card_exp_pt", "/tutorials/consume_card_exp_pt")
    {
        Parameter.Set("card_id", cardId);
        Parameter.Set("exp", exp);
    }
}

public sealed class ConsumeCardExpPtResponse : ServerResponse
{
    public UserModification? UserModification { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) => UserModification = Modification(map);
}
