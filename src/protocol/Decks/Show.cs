using System.Globalization;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Decks;

/// <summary>The deck id is part of the path; no parameter of its own.</summary>
public sealed class ShowRequest(int deckId) : ServerRequest(MethodType.GET, "decks/")
{
    public override string RequestPath => "decks/" + deckId.ToString(CultureInfo.InvariantCulture);
}

public sealed class ShowResponse : ServerResponse
{
    public ViewDeck? ViewDeck { get; private set; }

    public int MaxNameSize { get; private set; }

    /// <summary>The deck of a running quest; no value when the answer gives none above 0.</summary>
    public int? CurrentQuestDeckId { get; private set; }

    public int MaxDeckId { get; private set; }

    public int SlotCount { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        ViewDeck = Record<ViewDeck>(map, "view_deck");
        MaxNameSize = map.GetValue<int>("max_name_size");
        var current = map.GetValue<int>("current_quest_deck_id");
        CurrentQuestDeckId = current > 0 ? current : null;
        MaxDeckId = map.GetValue<int>("max_deck_id");
        SlotCount = map.GetValue<int>("slot_count");
    }
}
