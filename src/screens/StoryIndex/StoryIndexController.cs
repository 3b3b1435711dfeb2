/*
 * Runs the story index as a set of panels over one canvas, each with a back action assigned in the
 * constructor. An opening parameter or a click writes the choice into the shared view parameters,
 * then a Show method requests data, fills its view and opens its panel. Back actions read those
 * same parameters to find the way out, so a choice must be stored before the request and forgotten
 * when its list is left. Views marked as loaded are reopened without a request. Leave holds the
 * exits to the room, home or title.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Protocol.Stories;
using Sorvell.Screens.Header;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Vantor.Controllers;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.StoryIndex;

/// <summary>
/// The server story index: a top view with the main, sub and character categories, chapter lists, story lists,
/// character stories, a recommended chapter, tags, search, the story detail and unlocking with a ticket. Everything
/// comes from the server's story answers; the screen appears at once and each view when its answer arrives, and a
/// failed request leaves the view the player was on.
/// </summary>
public sealed partial class StoryIndexController : AppSceneController
{
    /// <summary>
    /// Square corners and no placeholder: until the picture arrives, the sky gradient beneath it
    /// shows through.
    /// </summary>
    readonly IndexPicture _backgroundImage = new(0, placeholder: false);
    readonly TopView _topView = new();
    readonly TagListView _tagListView;
    readonly ChapterListView _chapterListView;
    readonly TagChapterListView _tagChapterListView;
    readonly ChapterStoryListView _storyListView = new();
    readonly CharacterStoryListView _characterStoryListView = new();
    readonly CharacterStorySortListView _characterStorySortListView = new();
    readonly CharacterListView _characterListView = new();
    readonly StoryTypeListView _storyTypeListView = new();
    readonly RecommendStoryListView _recommendStoryListView = new();
    readonly StoryDetailView _storyDetailView = new();
    readonly ChapterTagListView _chapterTagListView = new();
    readonly UnlockConditionView _unlockConditionView = new();
    readonly SearchView _searchView;
    readonly CommonHeader _header = new();
    /// <summary>
    /// The choices made so far: chapter, character, tag, story type, category, story and filter.
    /// Each opening replaces the whole object, and answers read the field when they arrive, so they
    /// see its current values and not those at the time of the request.
    /// </summary>
    ViewParameters _viewParameters = new();
    Type? _nextControllerType;
    /// <summary>
    /// Holds the character the index was opened for; StoryTypeListBack hands it to the room when
    /// the index was opened from there.
    /// </summary>
    ControllerParameter _nextControllerParameter = [];
    /// <summary>
    /// Set together with the owned count by TakeTickets. Null means no unlocking item is known, and
    /// OnClickedUseUnlockItem then does nothing.
    /// </summary>
    Item? _unlockSubStoryItem;
    UserItem? _unlockSubStoryUserItem;

    public StoryIndexController() : base("StoryIndexController")
    {
        // These views need the screen itself, which a field initializer cannot pass, so they are
        // created here, before their panels are used below.
        _tagListView = new TagListView(this);
        _chapterListView = new ChapterListView(this);
        _tagChapterListView = new TagChapterListView(this);
        _searchView = new SearchView(this);
        // Each view declares its own panel; the screen says where the back of each leads.
        _topView.Panel.Back = Leave.ToHome;
        _chapterListView.Panel.Back = ChapterListBack;
        _tagChapterListView.Panel.Back = TagChapterListBack;
        _storyListView.Panel.Back = StoryListBack;
        _characterStoryListView.Panel.Back = () => BackToStoryTypes(_characterStoryListView.Panel, _characterStoryListView.OnclickedBackButton);
        _characterStorySortListView.Panel.Back = () => BackToStoryTypes(_characterStorySortListView.Panel, _characterStorySortListView.OnclickedBackButton);
        _characterListView.Panel.Back = CharacterListBack;
        _storyTypeListView.Panel.Back = StoryTypeListBack;
        _recommendStoryListView.Panel.Back = RecommendListBack;
        _chapterTagListView.Panel.Back = ChapterTagListBack;
        _unlockConditionView.Panel.Back = BackToDetail;
        // A student's page leads to the room, online, where home stands.
        if (!Data.Settings.ServerConsts.IsOfflineMode && ScreenTable.SharedInstance.Find(ScreenName.Mypage) != null)
        {
            var room = Ui.Button("ルームへ", ButtonKind.Dark, 120, Sizes.ButtonSmall);
            room.OnClick.Add(OnClickedRoomButton);
            _storyTypeListView.BandRight.Add(room);
        }
        var canvas = new Canvas("StoryIndex");
        // Children run from back to front: sky, picture and dusk, then the list views, then the
        // header. The tag list, search, detail and unlock views come after the header and so lie
        // over it.
        canvas.Add(
            new Decoration("Sky") { Gradient = new Gradient(90, Palette.Violet, Palette.Indigo, Palette.Night), Decorate = Waves.Pattern(18, 0.05f) }.Fill(),
            _backgroundImage.Fill(),
            new Decoration("Dusk") { Gradient = Gradient.Horizontal(Palette.Night.WithAlpha(0.7f), Palette.Night.WithAlpha(0.25f)) }.Fill(),
            _topView, _chapterListView, _tagChapterListView, _storyListView, _characterStoryListView, _characterStorySortListView,
            _characterListView, _storyTypeListView, _recommendStoryListView, _chapterTagListView,
            _header,
            _tagListView, _searchView, _storyDetailView, _unlockConditionView);
        Add(canvas);
        // Added once here because the view lives as long as the screen; adding it on each showing
        // would send the tag request several times per tap.
        _storyListView.TagButton.OnClick.Add(OnClickedStoryListViewTagButton);
    }


    public static new string SceneName => "StoryIndex";

    public override Sorvell.Data.Assets.BgmType BGM => Sorvell.Data.Assets.BgmType.MyPage2;

    /// <summary>
    /// The object changes with each opening, so read it afresh instead of keeping a reference.
    /// </summary>
    public ViewParameters ViewParameters => _viewParameters;

    /// <summary>The screen the index was opened from, as its parameter named it (null: none, or no screen of the game).</summary>
    public Type? NextControllerType => _nextControllerType;

    public TopView TopView => _topView;
    public ChapterListView ChapterListView => _chapterListView;
    public ChapterStoryListView StoryListView => _storyListView;
    public CharacterListView CharacterListView => _characterListView;
    public StoryTypeListView StoryTypeListView => _storyTypeListView;
    public CharacterStorySortListView CharacterStorySortListView => _characterStorySortListView;
    public CharacterStoryListView CharacterStoryListView => _characterStoryListView;
    public RecommendStoryListView RecommendStoryListView => _recommendStoryListView;
    public TagListView TagListView => _tagListView;
    public TagChapterListView TagChapterListView => _tagChapterListView;
    public ChapterTagListView ChapterTagListView => _chapterTagListView;
    public SearchView SearchView => _searchView;
    public StoryDetailView StoryDetailView => _storyDetailView;
    public UnlockConditionView UnlockConditionView => _unlockConditionView;
    public CommonHeader Header => _header;

    /// <summary>The parameter that opens the index at a view with the given choices and a screen to go back to.</summary>
    public static ControllerParameter GenerateParameter(ViewType viewType, IDictionary<string, object?> viewParameters, Type nextControlType)
    {
        // These two entries are set in every parameter built here, so its count is at least 2 and
        // onWillAppear takes it as an entry at a view. The screen travels as its full type name,
        // which onWillAppear looks up in the screen table.
        var parameter = new ControllerParameter
        {
            ["view_type_id"] = (int)viewType,
            ["next_controller_type"] = nextControlType.FullName,
        };
        // Absent and null choices are left out, so a ContainsKey test on return means that a value
        // was really carried.
        foreach (var key in ViewParameters.CarriedKeys)
            if (viewParameters.TryGetValue(key, out var value) && value != null) parameter[key] = value;
        return parameter;
    }

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // Closes off the previous visit before any view opens, since the views are fields and
        // outlast a single opening.
        Panels.Clear();
        if (parameter.Count > 0)
        {
            _viewParameters = new ViewParameters(parameter);
            // A missing or unknown name ends as null, and the story types then lead back to the
            // character grid instead of to the room.
            _nextControllerType = ScreenTable.SharedInstance.Find(parameter.GetValueOrDefault("next_controller_type") as string ?? "")?.Type;
            // A missing character becomes 0, which Leave.ToRoom drops, leaving the choice of
            // student to the room.
            _nextControllerParameter = new ControllerParameter { ["character_id"] = parameter.ContainsKey("character_id") ? parameter.GetValue<int>("character_id") : 0 };
            // A return without a stored filter passes 0, while a click on a chapter or story type
            // passes null, so the list views can tell the two apart.
            uint? filter = _viewParameters.ContainsKey("story_filter_sort") ? _viewParameters.StoryFilterType : 0;
            // A missing view type counts as 0. A value without a case opens no panel, so a view
            // type that should be an entry needs its own case here.
            switch ((ViewType)(parameter.ContainsKey("view_type_id") ? parameter.GetValue<int>("view_type_id") : 0))
            {
                case ViewType.StoryList:
                    ShowStoryListView(_viewParameters.StoryId, null, filter);
                    break;
                case ViewType.StoryTypeList:
                    // The entry skips the top view, where the category is otherwise chosen;
                    // ChapterTagListBack needs it to lead back to the story types.
                    _viewParameters.TopCategory = TopCategory.Character;
                    ShowStoryTypeListView(null);
                    break;
                case ViewType.CharacterStoryList:
                    ShowCharacterStoryListView(_viewParameters.StoryId, null, filter);
                    break;
                case ViewType.TopView:
                    ShowTopView();
                    break;
                case ViewType.RecommendList:
                    // No chapter is passed, so the id and name carried in the parameter are used
                    // as they stand.
                    OnClickedRecommendChapter(null, _viewParameters.StoryId);
                    break;
            }
        }
        else
        {
            _viewParameters = new ViewParameters();
            ShowTopView();
        }
        _backgroundImage.Requested = AssetDictionary.GetFunctionBackgroundImage("story_index");
        // Reached on every branch without waiting for the answers to the requests above.
        completion(ControllerTransitionStatus.Completed);
    }

    /// <summary>
    /// Replaces both values, nulls included. Call it before a view's Show, which is given the owned
    /// count from the field.
    /// </summary>
    void TakeTickets(Item? item, UserItem? owned)
    {
        _unlockSubStoryItem = item;
        _unlockSubStoryUserItem = owned;
    }

    /// <summary>Back to the first page: every other panel closes, and the page opens under what opens next.</summary>
    public void ShowTopView()
    {
        // Loops over a copy because closing a panel can change the collection being walked. The
        // closing comes before the request, whereas the other Show methods leave it to their
        // complete action.
        foreach (var panel in Panels.Panels.ToList())
            if (panel != _topView.Panel) Panels.Close(panel);
        // This class does not reset the flag, so once the top view has loaded, coming back to it
        // sends no request.
        if (_topView.Loaded)
        {
            Panels.Open(_topView.Panel);
            return;
        }
        CommunicateServer<TopResponse>(new TopRequest(), response =>
        {
            TakeTickets(response.UnlockSubStoryItem, response.UnlockSubStoryUserItem);
            _topView.Show(response, () => _tagListView.ShowForward(OnClickedTagListItem), OnClickedTopButtonItem,
                (story, map, view) => OnClickedStoryDetailButton(story, map, view, false), OnClickedRecommendChapter, OnClickedSearchButton);
            Panels.Open(_topView.Panel);
        });
    }

    /// <summary>
    /// The complete action runs just before the panel opens, at once for a loaded list or when a
    /// new one is ready; callers use it to close the panel being left. A loaded list is reused
    /// whatever the story type, so ChapterListBack clears the flag before another category can be
    /// chosen.
    /// </summary>
    public void ShowChapterListView(Action? complete)
    {
        if (_chapterListView.Loaded)
        {
            complete?.Invoke();
            Panels.Open(_chapterListView.Panel);
            return;
        }
        _chapterListView.Show(_viewParameters.StoryType, _unlockSubStoryUserItem, OnClickedChapterListViewItem, () =>
        {
            complete?.Invoke();
            Panels.Open(_chapterListView.Panel);
        });
    }

    /// <summary>
    /// Despite its name, topViewIndex carries a story id: onWillAppear passes the stored StoryId,
    /// and clicks pass null. The chapter comes from the view parameters, so ChapterId and
    /// ChapterName must be set first.
    /// </summary>
    public void ShowStoryListView(int? topViewIndex, Action? complete, uint? filter) =>
        CommunicateServer<GetChapterStoriesResponse>(new GetChapterStoriesRequest(_viewParameters.ChapterId), response =>
        {
            complete?.Invoke();
            TakeTickets(response.UnlockSubStoryItem, response.UnlockSubStoryUserItem);
            _storyListView.Show(response.StoryStatusMap, _viewParameters.ChapterName, topViewIndex, _unlockSubStoryUserItem,
                (story, map, view) => OnClickedStoryDetailButton(story, map, view, false),
                (story, map, view) => OnClickedReadStoryButton(story, map, view, false), filter);
            Panels.Open(_storyListView.Panel);
        });

    // A chapter's stories lead back to where the chapter was chosen: its tag, its character's story types, or its type's
    // chapter list, which opens anew where it was not open under the stories (an entry at the stories, a search).
    void StoryListBack()
    {
        _storyListView.DestoryListItems();
        // The tag is tested before the character, so with both set the tag's chapters win. For
        // example, tag 5 with character 12 leads back to the chapters of tag 5.
        if (_viewParameters.TagId is { } tagId)
        {
            // The stories close at once here, while the two other ways back close them only when
            // the next view is ready.
            Panels.Close(_storyListView.Panel);
            ShowTagChapters(tagId);
        }
        else if (_viewParameters.CharacterId != null)
        {
            ShowStoryTypeListView(() => Panels.Close(_storyListView.Panel));
        }
        else
        {
            ShowChapterListView(() => Panels.Close(_storyListView.Panel));
        }
    }

    public void ShowCharacterListView(YearType yearType, Action? complete)
    {
        if (_characterListView.Loaded)
        {
            complete?.Invoke();
            // The filter is applied before scrolling, so the scroll works on the rows of the
            // chosen year.
            _characterListView.ChangeFilter(yearType);
            _characterListView.ScrollUpToSelectedCharacter(_viewParameters.CharacterId);
            Panels.Open(_characterListView.Panel);
            return;
        }
        // Asks for all years whatever yearType is, so one answer serves every later filter and the
        // loaded path needs no request.
        CommunicateServer<GetCharactersResponse>(new GetCharactersRequest((int)YearType.All), response =>
        {
            complete?.Invoke();
            _characterListView.Show(response, _unlockSubStoryUserItem, OnClickedCharacterListViewItem, yearType);
            _characterListView.ScrollUpToSelectedCharacter(_viewParameters.CharacterId);
            Panels.Open(_characterListView.Panel);
        });
    }

    public void ShowStoryTypeListView(Action? complete)
    {
        // A loaded list is opened without comparing its character with CharacterId, so the
        // character must not change while the list stays loaded.
        if (_storyTypeListView.Loaded)
        {
            complete?.Invoke();
            Panels.Open(_storyTypeListView.Panel);
            return;
        }
        CommunicateServer<GetCharacterStoryTypesResponse>(new GetCharacterStoryTypesRequest(_viewParameters.CharacterId ?? 0), response =>
        {
            complete?.Invoke();
            TakeTickets(response.UnlockSubStoryItem, response.UnlockSubStoryUserItem);
            _storyTypeListView.Show(response, _viewParameters.CharacterId ?? 0, _viewParameters.CharacterName, null, OnClickedStoryTypeListViewItem);
            Panels.Open(_storyTypeListView.Panel);
        });
    }

    public void ShowCharacterStoryListView(int? topViewIndex, Action? complete, uint? filter)
    {
        // Kept in a local so that the request and the choice of view below use the same type, even
        // if another choice is stored before the answer.
        var storyType = _viewParameters.StoryType;
        CommunicateServer<GetCharacterStoriesResponse>(new GetCharacterStoriesRequest(_viewParameters.CharacterId ?? 0, (int)storyType), response =>
        {
            complete?.Invoke();
            TakeTickets(response.UnlockSubStoryItem, response.UnlockSubStoryUserItem);
            StoryChoice detail = (story, map, view) => OnClickedStoryDetailButton(story, map, view, false);
            StoryChoice read = (story, map, view) => OnClickedReadStoryButton(story, map, view, false);
            var id = _viewParameters.CharacterId ?? 0;
            // Main and sub stories go to the sortable list, the only one given the filter; love
            // and other stories go to the plain list. Any other type opens nothing, although
            // complete has already run.
            if (storyType is StoryType.Main or StoryType.Sub)
            {
                _characterStorySortListView.Show(response.Stories, response.StoryStatusMap, id, _viewParameters.CharacterName, topViewIndex, storyType,
                    _unlockSubStoryUserItem, detail, read, filter);
                Panels.Open(_characterStorySortListView.Panel);
            }
            else if (storyType is StoryType.Love or StoryType.Other)
            {
                _characterStoryListView.Show(response.StoryStatusMap, id, _viewParameters.CharacterName, topViewIndex, storyType, _unlockSubStoryUserItem, detail, read);
                Panels.Open(_characterStoryListView.Panel);
            }
        });
    }

    public void ShowTagChapters(int tagId)
    {
        // Storing the tag is what makes StoryListBack return to this list after a chapter has been
        // read through; TagChapterListBack forgets it again.
        _viewParameters.TagId = tagId;
        _tagChapterListView.Show(tagId, _unlockSubStoryUserItem, OnClickedChapterListViewItem, () => Panels.Open(_tagChapterListView.Panel));
    }

    /// <summary>A tag chosen in the tag list.</summary>
    public void OnClickedTagListItem(int tagId)
    {
        ShowTagChapters(tagId);
    }

    public void OnClickedTopButtonItem(TopCategory category)
    {
        _viewParameters.TopCategory = category;
        if (category == TopCategory.Character)
        {
            // Starts the grid with no character to scroll to, and keeps an earlier character from
            // steering the way back.
            _viewParameters.CharacterId = null;
            ShowCharacterListView(YearType.All, null);
            return;
        }
        // The cast relies on the other categories having the same numbers as their story types; a
        // new category must keep to that.
        _viewParameters.StoryType = (StoryType)(int)category;
        ShowChapterListView(null);
    }

    public void OnClickedChapterListViewItem(Chapter chapter)
    {
        _viewParameters.ChapterId = chapter.Id;
        _viewParameters.ChapterName = chapter.Name;
        // The type comes from the chapter and not from the list it was found in, so a chapter
        // found by tag or search still backs out to the chapter list of its own type.
        _viewParameters.StoryType = (StoryType)chapter.StoryTypeId;
        // A chapter chosen among a chapter's tags takes the place of that chapter's stories.
        ShowStoryListView(null, () => Panels.Close(_chapterTagListView.Panel), null);
    }

    public void OnClickedChapterListSearchViewItem(Chapter chapter)
    {
        // Sends the request for the stories, after which the search closes without waiting for the
        // answer.
        OnClickedChapterListViewItem(chapter);
        Panels.Close(_searchView.Panel);
    }

    public void OnClickedCharacterListViewItem(Character character)
    {
        _viewParameters.CharacterId = character.Id;
        _viewParameters.CharacterName = character.Name;
        ShowStoryTypeListView(null);
    }

    public void OnClickedStoryTypeListViewItem(StoryType storyType)
    {
        // ShowCharacterStoryListView takes the type from the view parameters, not as an argument,
        // so it must be stored first.
        _viewParameters.StoryType = storyType;
        ShowCharacterStoryListView(null, null, null);
    }

    /// <summary>
    /// Gives the top view a callback with a single argument; null means no particular story is
    /// asked for.
    /// </summary>
    public void OnClickedRecommendChapter(Chapter chapter) => OnClickedRecommendChapter(chapter, null);

    public void OnClickedRecommendChapter(Chapter? chapter, int? storyId)
    {
        // A null chapter means a return from the player, with the chapter already in the view
        // parameters.
        if (chapter != null)
        {
            _viewParameters.ChapterId = chapter.Id;
            _viewParameters.ChapterName = chapter.Name;
            _viewParameters.StoryType = (StoryType)chapter.StoryTypeId;
        }
        CommunicateServer<GetChapterStoriesResponse>(new GetChapterStoriesRequest(_viewParameters.ChapterId), response =>
        {
            TakeTickets(response.UnlockSubStoryItem, response.UnlockSubStoryUserItem);
            // Every story of a recommended chapter can be read, whatever its state.
            _recommendStoryListView.Show(response.StoryStatusMap, _viewParameters.ChapterName, storyId, _unlockSubStoryUserItem,
                (story, map, view) => OnClickedStoryDetailButton(story, map, view, true),
                (story, map, view) => OnClickedReadStoryButton(story, map, view, true));
            Panels.Open(_recommendStoryListView.Panel);
        });
    }

    public void OnClickedSearchButton()
    {
        _searchView.Show(OnClickedChapterListSearchViewItem, (story, map, view) => OnClickedStoryDetailButton(story, map, view, false),
            (story, map, view) => OnClickedReadStoryButton(story, map, view, false));
    }

    public void OnClickedStoryListViewTagButton()
    {
        CommunicateServer<GetChapterTagsResponse>(new GetChapterTagsRequest(_viewParameters.ChapterId), response =>
        {
            // A chapter picked here goes through the same handler as the chapter lists, which
            // closes this panel once the new stories have arrived.
            _chapterTagListView.Show(response, _unlockSubStoryUserItem, OnClickedChapterListViewItem);
            Panels.Open(_chapterTagListView.Panel);
        });
    }

    /// <summary>The room button leads to the home screen's room.</summary>
    public void OnClickedRoomButton()
    {
        Panels.Close(_storyListView.Panel);
        Leave.ToRoom(null);
    }

    /// <summary>The back key's action with no panel open (the first page is one once it has come): out of the index.</summary>
    public override void OnClickedBackButton() => Panels.BackOr(Leave.ToHome);

    void RecommendListBack()
    {
        _recommendStoryListView.OnClickedBackButton();
        ShowTopView();
    }

    void ChapterListBack()
    {
        // Without this the next category would reopen the chapters of the last one: after the main
        // chapters, choosing sub would still show main.
        _chapterListView.Loaded = false;
        ShowTopView();
    }

    void TagChapterListBack()
    {
        // Cleared so that a chapter chosen later by another way does not lead back to this tag.
        _viewParameters.TagId = null;
        ShowTopView();
        // Comes after ShowTopView, which closes the other panels and would put the tag list away
        // again.
        _tagListView.ShowBackward(OnClickedTagListItem);
    }

    // The character is forgotten with the grid: a chapter chosen later backs out to its chapter list, not to this
    // character's story types.
    void CharacterListBack()
    {
        _viewParameters.CharacterId = null;
        ShowTopView();
    }

    void StoryTypeListBack()
    {
        // When the index was opened from the home screen, back returns to the room with the
        // character of the opening, not to the grid.
        if (ScreenTable.SharedInstance.Is(_nextControllerType, ScreenName.Mypage))
        {
            Leave.ToRoom(_nextControllerParameter);
            return;
        }
        _storyTypeListView.OnclickedBackButton();
        ShowCharacterListView(YearType.All, () => Panels.Close(_storyTypeListView.Panel));
    }

    /// <summary>
    /// Clearing and closing wait until the story types are ready to open, so the stories stay in
    /// place during the request and after a failed one.
    /// </summary>
    void BackToStoryTypes(Panel stories, Action clear) => ShowStoryTypeListView(() =>
    {
        clear();
        Panels.Close(stories);
    });

    void ChapterTagListBack()
    {
        _chapterTagListView.DestoryListItems();
        Panels.Close(_chapterTagListView.Panel);
        // Under the character category the way back is the story types; otherwise it is the story
        // list whose tag button opened this view.
        if (_viewParameters.TopCategory == TopCategory.Character) ShowStoryTypeListView(null);
        else Panels.Open(_storyListView.Panel);
    }

    /// <summary>
    /// Serves both as the back of the unlock view and as the last step after an unlock. The detail
    /// is reopened without a new request, with what it last showed.
    /// </summary>
    void BackToDetail()
    {
        Panels.Close(_unlockConditionView.Panel);
        Panels.Open(_storyDetailView.Panel);
    }
}

/// <summary>Where the index's ways out lead while the screen table has no home screen: the title, without the asset set-up.</summary>
static class Leave
{
    /// <summary>The home screen's room (the student of the parameter's "character_id", else the room's own); the title where home cannot be entered.</summary>
    public static void ToRoom(ControllerParameter? with)
    {
        var home = ScreenTable.SharedInstance.Find(ScreenName.Mypage);
        if (home == null)
        {
            // Without a home screen in the table there is no room either, so the exit falls
            // through to ToHome and the character is dropped.
            ToHome();
            return;
        }
        var parameter = Home.MypageController.GenerateParameter(Home.MypageController.ViewType.CharacterRoom);
        // A null parameter is walked as an empty one. A character_id is copied only as a positive
        // int: 12 passes, 0 is skipped. Other keys are copied as they are and replace an equal key
        // already in the room's parameter.
        foreach (var (key, value) in with ?? [])
            if (key != "character_id" || value is int and > 0) parameter[key] = value;
        AppApplication.SwitchController(home.Type, parameter, null, null, LoadingView.LoadingViewType.FullScreen);
    }

    /// <summary>Home online (the main view); where home cannot be entered, the title.</summary>
    public static void ToHome()
    {
        var table = ScreenTable.SharedInstance;
        var home = ScreenCatalog.Home;
        // A home equal to the title means that home cannot be entered, and the title path below is
        // taken.
        if (home != table.Title)
        {
            AppApplication.SwitchController(home, null, null, null, LoadingView.LoadingViewType.FullScreen);
            return;
        }
        // A table without a title screen leaves nowhere to go, so the player stays and the music
        // plays on.
        if (table.Title == null) return;
        CommonAudioPlayer.StopBGM();
        // Without a parameter factory the title opens with null.
        AppApplication.SwitchController(table.Title, table.TitleParameter?.Invoke(false), null, null, LoadingView.LoadingViewType.FullScreen);
    }
}
