using Sorvell.Sandbox.Api.Cards;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// What a new account holds so that every card screen can be tried: every card of the table in some state (one a
/// level short of evolving, one at its cap, one a copy short of special, a special one, a locked one, two in the
/// album; the tutorial gacha's card excepted), five decks, training points, premium credit, and some of every heal, limit-break and retry item.
/// </summary>
public static class SampleCollection
{
    public const int CardExpPt = 30000;
    public const int Credit = 3000;
    public const int ItemsEach = 5;

    public static void Give(ApiContext c)
    {
        c.Grants.AddCardExpPt(CardExpPt);
        c.Grants.AddCredit(Credit);
        foreach (var item in c.Master.Items.Values)
            if (item.Text("type") is ItemRules.HealSt or ItemRules.HealBp or ItemRules.CardLimitBreak or ItemRules.RetryMission)
                c.Grants.AddItem(MasterData.Id(item), ItemsEach);
        // A player who begins the first-run tutorial draws the tutorial gacha's own card there, and trains it.
        var tutorialCards = TutorialRoad.InTutorial(c)
            ? c.Master.Gachas.Values.Where(GachaRules.IsTutorial).Select(g => g.Int("tutorial_card_id")).ToHashSet()
            : [];
        var cards = c.Master.Cards.Values.Where(card => !tutorialCards.Contains(MasterData.Id(card))).ToList();
        for (var i = 0; i < cards.Count; i++)
        {
            var id = MasterData.Id(cards[i]);
            var rarity = cards[i].Int("rare_type_id");
            var copies = i switch { 1 => 5, 3 => 6, _ => 1 + i % 3 };
            var card = c.Grants.AddCard(id, copies);
            var cap = OwnedCards.Cap(c, card);
            card.Level = i switch
            {
                0 => CardRules.EvolvedLevel(rarity) - 1,
                2 => cap,
                3 => Math.Min(cap, CardRules.EvolvedLevel(rarity) + 2),
                _ => Math.Min(cap, 1 + i * 7 % 15),
            };
            card.Evolved = card.Level >= CardRules.EvolvedLevel(rarity);
            card.Locked = i == 4;
            card.UsagePt = i * 37 % 520;
            // Cards are obtained one after another, so "取得順" has something to sort.
            card.CreatedAt = c.Now.AddMinutes(i - cards.Count);
            if (i >= cards.Count - 2 && cards.Count > CardRules.DeckSlots + 2)
            {
                card.Stored = true;
                card.StoredAt = c.Now.AddMinutes(i - cards.Count);
            }
            OwnedCards.Save(c, card);
        }
        Decks.All(c);
    }
}
