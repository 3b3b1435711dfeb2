namespace Sorvell.Sandbox.Api.Quests;

/// <summary>
/// The tutorial quest's fixed course, turn by turn as its guide tells it (turns are counted from the first, 0, while
/// the client shows them from ten down): a touch with a student in the classroom, two chats, a request in the
/// hallway, a rest at home, a risky drink on the ground that fills the reputation and begins chance time, a talk in
/// the classroom, two free turns (the first of which finds an item wherever the player went), a last rest at home,
/// then the formal request. Its missions are easy enough to be won with the guide's advice.
/// </summary>
public sealed partial class SessionEngine
{
    const int Ground = 4;
    const int Classroom = 1;
    const int Hallway = 2;
    const int Home = 9;

    /// <summary>The first free turn: its place has nothing the guide speaks of, so she tells of found items then.</summary>
    const int FindingTurn = 7;

    /// <summary>The item the tutorial quest finds: a mini ramune, paid out with the clear like any found item.</summary>
    const int FoundItem = 101;

    /// <summary>Who waits where this turn: the first student in the classroom at the first turn and at the talk, both in the free turns.</summary>
    void PlaceTutorialCast()
    {
        var first = Stage.CharacterIds[0];
        var second = Stage.CharacterIds[^1];
        switch (s.ElapsedTurns)
        {
            case 0:
                s.CharacterLocations[first] = Classroom;
                break;
            case 6:
                s.CharacterLocations[second] = Classroom;
                break;
            case 7 or 8:
                s.CharacterLocations[first] = Classroom;
                s.CharacterLocations[second] = Hallway;
                break;
        }
    }

    void TutorialPlace(int locationId, int here)
    {
        switch (s.ElapsedTurns, locationId)
        {
            case (0, _) when here != 0:
                CharacterEvent(here, touch: true);
                break;
            case (3, Hallway):
                OfferMission(QuestCatalog.Missions(Stage)[0], refusable: true);
                break;
            case (5, Ground):
                OfferRisky("見るからにあやしい色の栄養ドリンクが置いてある……飲んでみる？", "飲んでみる");
                break;
            case (_, _) when here != 0:
                CharacterEvent(here, touch: false);
                break;
            case (_, Home):
                HomeRest();
                break;
            default:
                Chat();
                break;
        }
    }

    /// <summary>The end of the first free turn finds the tutorial's one item, whatever the turn was; null on any other turn.</summary>
    string? TutorialFinding()
    {
        if (s.ElapsedTurns != FindingTurn || s.FoundItemIds.Count > 0)
            return null;
        s.FoundItemIds.Add(FoundItem);
        Step("GetItemAnimation", new() { ["item_id"] = FoundItem, ["item_image_asset"] = QuestWire.ItemPicture(FoundItem) });
        return QuestWire.ItemName(c, FoundItem) + "を見つけた！";
    }

    /// <summary>Nobody to meet: a chat with classmates, which lifts the guts a little.</summary>
    void Chat()
    {
        s.Guts = QuestSession.Clamp(s.Guts + 10, QuestSession.MaxGauge);
        Step("RunScript", new() { ["statements"] = new List<object?> { Talk("", "クラスメイトと、たわいない雑談をした。") } });
        EndTurn("気合いが少し上がった。次はどこへ行こう？");
    }

    /// <summary>A rest at home brings the guts back and lets the tension fall.</summary>
    void HomeRest()
    {
        s.Guts = QuestSession.Clamp(s.Guts + 30, QuestSession.MaxGauge);
        s.Tension = QuestSession.Clamp(s.Tension - 10, QuestSession.MaxGauge);
        Step("RunScript", new() { ["statements"] = new List<object?> { Talk("", "家に帰って、ゆっくり休んだ。") } });
        EndTurn("ガッツが回復した！　次はどこへ行こう？");
    }
}
