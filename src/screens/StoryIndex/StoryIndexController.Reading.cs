/*
 * Takes a story from a click to the player, by way of its detail and, for a locked story, a
 * ticket. A read click goes straight to the player or falls back to the detail, whose buttons lead
 * to reading, to the story's chapter or to unlocking. The callbacks hand on one status map, so an
 * unlock written into it is seen by whatever holds that map. Leaving for the player packs the
 * shared view parameters into a way back, which onWillAppear reads on return.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Stories;
using Sorvell.Screens.Story;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.StoryIndex;

using Story = Sorvell.Data.Records.Story;

public sealed partial class StoryIndexController
{
    /// <summary>Reads an unlocked or read story (or any story of a recommended chapter); a locked one opens its detail.</summary>
    public void OnClickedReadStoryButton(Story story, OrderedDictionary<Story, StoryIndices.Status> storyStatusMap, ViewType viewType, bool forceReadable)
    {
        // The forced flag is tested first, so a recommended chapter's story is read even when its
        // status is Locked. A story missing from the map counts as the status whose number is 0.
        if (forceReadable || storyStatusMap.GetValueOrDefault(story) != StoryIndices.Status.Locked)
        {
            ReadStory(story, storyStatusMap, viewType, false);
            return;
        }
        ShowStoryDetail(story, storyStatusMap, viewType, false);
    }

    public void OnClickedStoryDetailButton(Story story, OrderedDictionary<Story, StoryIndices.Status> storyStatusMap, ViewType viewType, bool forceReadable)
    {
        ShowStoryDetail(story, storyStatusMap, viewType, forceReadable);
    }

    /// <summary>
    /// The status is looked up when the answer arrives, not at the click. The callbacks keep the
    /// story, map, view type and forced flag, so the detail's read button follows the same rule as
    /// the row it came from.
    /// </summary>
    public void ShowStoryDetail(Story story, OrderedDictionary<Story, StoryIndices.Status> storyStatusMap, ViewType viewType, bool forceReadable) =>
        CommunicateServer<GetStoryDetailResponse>(new GetStoryDetailRequest(story.Id), response =>
        {
            _storyDetailView.Show(response, storyStatusMap.GetValueOrDefault(story),
                chapter =>
                {
                    // ShowStoryListView takes the chapter id and name from these parameters, so
                    // they must be set before it is called. The one type id fills both enums:
                    // StoryType picks the chapter list to go back to, TopCategory decides where
                    // the chapter's tag list leads back.
                    _viewParameters.ChapterId = chapter.Id;
                    _viewParameters.ChapterName = chapter.Name;
                    _viewParameters.StoryType = (StoryType)chapter.StoryTypeId;
                    _viewParameters.TopCategory = (TopCategory)chapter.StoryTypeId;
                    // The chapter's stories take the place of the list the story was found in.
                    ShowStoryListView(null, () =>
                    {
                        // Runs once the chapter's stories have arrived and just before their panel
                        // opens, so a failed request leaves these panels as they are.
                        foreach (var panel in new[] { _storyDetailView.Panel, _characterStoryListView.Panel, _characterStorySortListView.Panel, _recommendStoryListView.Panel, _searchView.Panel })
                            Panels.Close(panel);
                    }, null);
                },
                () => OnClickedDetailViewUnlockButton(story, storyStatusMap, viewType),
                () => OnClickedReadStoryButton(story, storyStatusMap, viewType, forceReadable),
                viewType, forceReadable);
            Panels.Open(_storyDetailView.Panel);
        });

    /// <summary>Records where the player is and opens the story player, which comes back to the same view.</summary>
    public void ReadStory(Story story, OrderedDictionary<Story, StoryIndices.Status> storyStatusMap, ViewType viewType, bool forceReadable)
    {
        _viewParameters.StoryId = story.Id;
        // Keeps the sort filter of the list on show, so the return can restore it. With neither
        // list shown, an earlier filter stays in the parameters.
        if (_storyListView.Panel.IsShown) _viewParameters.StoryFilterType = _storyListView.Filter;
        else if (_characterStorySortListView.Panel.IsShown) _viewParameters.StoryFilterType = _characterStorySortListView.Filter;
        var back = GenerateParameter(viewType, _viewParameters, typeof(StoryController));
        var chapterName = _viewParameters.ContainsKey("chapter_name") ? _viewParameters.ChapterName ?? "" : "";
        AppApplication.SwitchController(typeof(StoryController),
            StoryController.GenerateParameter(chapterName, story, storyStatusMap, typeof(StoryIndexController), back, forceReadable, StoryView.AutoPlay.none),
            null, null, LoadingView.LoadingViewType.FullScreen);
    }

    public void OnClickedDetailViewUnlockButton(Story story, OrderedDictionary<Story, StoryIndices.Status> storyStatusMap, ViewType viewType)
    {
        Panels.Close(_storyDetailView.Panel);
        // The view gets the item and owned count from the latest answer that carried tickets. Its
        // back runs BackToDetail, which reopens the detail closed here.
        _unlockConditionView.Show(_unlockSubStoryItem, _unlockSubStoryUserItem, story,
            () => OnClickedUseUnlockItem(story, storyStatusMap, _unlockSubStoryItem, viewType));
        Panels.Open(_unlockConditionView.Panel);
    }

    public void OnClickedUseUnlockItem(Story story, OrderedDictionary<Story, StoryIndices.Status> storyStatusMap, Item? unlockSubStoryItem, ViewType viewType)
    {
        if (unlockSubStoryItem == null) return;
        ModalDialog.ShowYesNo("確認", unlockSubStoryItem.Name + "を" + Sorvell.Screens.Story.TicketCount.Of(1) + "使用しますか？", yes =>
        {
            if (!yes) return;
            CommunicateServer<UnlockSubStoryByItemResponse>(new UnlockSubStoryByItemRequest(story.Id, unlockSubStoryItem.Id), response =>
            {
                // Goes on only if the answer names this very story as unlocked; a missing
                // modification, a missing list or a list without its id all stop here, with the
                // map unchanged.
                if (response.UserModification?.UnlockedStories?.Any(s => s?.Id == story.Id) != true) return;
                // The map must change before ReadStory, which hands it to the player; otherwise
                // the story would arrive there as still locked.
                storyStatusMap[story] = StoryIndices.Status.UnlockedAndUnread;
                ReadStory(story, storyStatusMap, viewType, false);
                BackToDetail();
            });
        });
    }
}
