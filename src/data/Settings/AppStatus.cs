namespace Sorvell.Data.Settings;

public static class AppStatus
{
    /// <summary>The application status of an answer. Other integers may arrive and are kept as they are.</summary>
    public enum Code
    {
        OK = 0,
        Error = 1,
        Maintenance = 1000,
        ClientUpdateRequired = 1005,
        ReplaceController = 2000,
        UnknownError = 9000,
    }
}
