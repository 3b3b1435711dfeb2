using System.Globalization;

namespace Sorvell.Screens.Story;

/// <summary>How every screen counts sub-story tickets: one counter word, 枚.</summary>
public static class TicketCount
{
    public const string Counter = "枚";

    public static string Of(int amount) => amount.ToString(CultureInfo.InvariantCulture) + Counter;
}
