using Sorvell.Sandbox.Api.Quests;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The first-run tutorial as the server keeps it. The step a player has reached ("current_tutorial_id") moves on at
/// the tutorial's own requests, never by a request that names it: the tutorial quest, the favourite student's choice,
/// home's first stretch (name, gift, first love story), the tutorial gacha, the training of its card, and the deck
/// saved before the first quest of one's own, which ends the tutorial. While a step is played elsewhere than at home,
/// the home request opens that step's screen instead, so that a restart comes back where the player left off.
/// </summary>
public sealed class TutorialRoad : IApiFeature
{
    /// <summary>A new account: the opening, then the tutorial quest.</summary>
    public const int Opening = 1;

    /// <summary>
    /// The opening has been seen (or skipped): the tutorial quest is played, and the step stays here until the quest
    /// has found its item, so that the guide tells of found items when it comes.
    /// </summary>
    public const int OpeningSeen = 2;

    /// <summary>The tutorial quest is past its found item: entering the quest screen resumes its session.</summary>
    public const int QuestOpen = 4;

    /// <summary>The tutorial quest is cleared: the favourite student is chosen next.</summary>
    public const int FavoriteChoice = 10;

    /// <summary>The favourite is chosen: home's first stretch (the name, the gift, the first love story).</summary>
    public const int HomeFirst = 13;

    public const int Named = 14;

    /// <summary>The first love story is read: home points at the gacha.</summary>
    public const int GachaPointer = 16;

    /// <summary>The tutorial gacha is drawn: its card is trained next, from the card menu.</summary>
    public const int Training = 17;

    /// <summary>The card is trained: home points at the quest, where the deck is built before the first quest.</summary>
    public const int QuestPointer = 18;

    /// <summary>The deck is saved: the tutorial is over.</summary>
    public const int Finished = 100;

    public const string QuestScreen = ClientScreens.Quest;
    public const string FavoriteScreen = ClientScreens.SelectFavoriteCharacter;
    public const string CardMenuScreen = ClientScreens.CardMenu;

    /// <summary>Puts a new account at the tutorial's start.</summary>
    public static void Begin(ApiContext c)
    {
        c.Account.GameStatus = Account.GameStatusTutorial;
        c.Account.TutorialId = Opening;
        c.Changed();
    }

    public static bool InTutorial(ApiContext c) => c.Account.GameStatus < Account.GameStatusPlay;

    /// <summary>Moves the player on to a step (never back, and only during the tutorial).</summary>
    public static void Reach(ApiContext c, int step)
    {
        if (!InTutorial(c) || c.Account.TutorialId >= step)
            return;
        c.Account.TutorialId = step;
        c.Changed();
    }

    public void Register(ApiRoutes routes)
    {
        routes.Before("tutorials/my_page", c => InTutorial(c) && SendAway(c, ScreenOf(c.Account.TutorialId)));
        routes.Add("tutorials/set_param_for_end_movie", c =>
        {
            Refuse(c);
            Reach(c, OpeningSeen);
            SendAway(c, QuestScreen);
        });
        routes.Add("tutorials/create_session", CreateSession);
        routes.Add("tutorials/resume_session", c =>
        {
            Refuse(c);
            QuestPlay.Resume(c);
        });
        routes.Add("tutorials/update_session", UpdateSession);
        routes.Add("tutorials/reset", Reset);
        routes.After("tutorials/register_favorite_character", c => Reach(c, HomeFirst));
        routes.After("tutorials/update_nickname", c => Reach(c, Named));
        routes.After("tutorials/get_love_story", c => Reach(c, GachaPointer));
        routes.After("tutorials/execute_gacha", c => Reach(c, Training));
        routes.After("tutorials/consume_card_exp_pt", c => Reach(c, QuestPointer));
        routes.After("tutorials/update_deck_cards", c =>
        {
            if (!InTutorial(c))
                return;
            c.Account.GameStatus = Account.GameStatusPlay;
            c.Account.TutorialId = Finished;
            c.Changed();
        });
    }

    /// <summary>The screen a step is played on when it is not home's; null for home's own steps.</summary>
    public static string? ScreenOf(int step) => step switch
    {
        < FavoriteChoice => QuestScreen,
        < HomeFirst => FavoriteScreen,
        Training => CardMenuScreen,
        _ => null,
    };

    static bool SendAway(ApiContext c, string? screen)
    {
        if (screen is null)
            return false;
        c.Answer["app_status_code"] = QuestPlay.RedirectStatus;
        c.Answer["app_message"] = "チュートリアルを再開します";
        c.Answer["app_controller_name"] = screen;
        c.Answer["app_controller_params"] = new OrderedDictionary<string, object?>();
        return true;
    }

    static void Refuse(ApiContext c)
    {
        if (!InTutorial(c))
            throw ApiContext.Refuse("チュートリアルは終了しています");
    }

    /// <summary>
    /// The tutorial quest from its first turn. The client asks for a new session until the step reaches
    /// <see cref="QuestOpen"/>, also after a restart in the quest's first turns: an open tutorial session then goes on
    /// where it stands, its last answer played again. Any other open session is dropped.
    /// </summary>
    static void CreateSession(ApiContext c)
    {
        Refuse(c);
        if (c.Account.TutorialId >= FavoriteChoice)
            throw ApiContext.Refuse("チュートリアルのクエストは終わっています");
        // A player whose opening did not play (a restart before its end) has it behind them now.
        Reach(c, OpeningSeen);
        if (QuestSession.Load(c) is { Tutorial: true })
        {
            QuestPlay.Resume(c);
            return;
        }
        QuestSession.Delete(c);
        var session = new QuestSession
        {
            StageId = QuestCatalog.TutorialStage.Id,
            DeckId = 1,
            Tutorial = true,
            Seed = 1,
            CreatedAt = c.Now,
        };
        var engine = new SessionEngine(c, session);
        engine.Begin();
        QuestPlay.Respond(c, engine);
    }

    /// <summary>A step of the tutorial quest; the one after the answer that found its item moves the step on.</summary>
    static void UpdateSession(ApiContext c)
    {
        Refuse(c);
        var found = QuestSession.Load(c) is { FoundItemIds.Count: > 0 };
        QuestPlay.Update(c);
        if (QuestSession.Load(c) is null)
            Reach(c, FavoriteChoice);
        else if (found)
            Reach(c, QuestOpen);
    }

    /// <summary>Back to the tutorial's start: an open session is dropped and the tutorial gacha may be drawn again.</summary>
    static void Reset(ApiContext c)
    {
        DropSession(c);
        foreach (var gacha in c.Master.Gachas.Values.Where(GachaRules.IsTutorial))
            SandboxDb.Exec(c.Db, c.Tx, "DELETE FROM user_gachas WHERE user_id = $u AND gacha_id = $g", ("$u", c.Account.Id), ("$g", MasterData.Id(gacha)));
        Begin(c);
    }

    /// <summary>The tutorial quest's session dropped and the deck it held freed.</summary>
    public static void DropSession(ApiContext c)
    {
        QuestSession.Delete(c);
        foreach (var deck in Cards.Decks.All(c).Where(d => d.InQuest))
        {
            deck.InQuest = false;
            Cards.Decks.Save(c, deck);
        }
    }
}
