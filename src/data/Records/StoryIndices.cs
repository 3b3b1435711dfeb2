namespace Sorvell.Data.Records;

/// <summary>The server story index's vocabulary.</summary>
public static class StoryIndices
{
    /// <summary>A story's state for the player.</summary>
    public enum Status
    {
        Locked = 0,
        UnlockedAndUnread = 1,
        Read = 2,
    }
}
