/*
 * Carries the outcome of a screen's OnWillAppear to the activator, which branches on IsCompleted
 * alone, either showing the screen or unloading its scene, and passes the status on to the
 * caller's callback.
 */
namespace Vantor.Controllers;

public interface IControllerTransitionStatus
{
    int StatusCode { get; }

    string? Message { get; }

    bool IsCompleted { get; }
}

/// <summary>How a screen switch ended. The system reports only the three shared statuses, without messages.</summary>
public sealed class ControllerTransitionStatus : IControllerTransitionStatus
{
    public const int CompletedCode = 0;
    public const int FailedCode = -1;
    public const int CanceledCode = -2;

    public static readonly ControllerTransitionStatus Completed = new(CompletedCode);
    public static readonly ControllerTransitionStatus Failed = new(FailedCode);
    public static readonly ControllerTransitionStatus Canceled = new(CanceledCode);

    public ControllerTransitionStatus(int statusCode, string? message = null)
    {
        StatusCode = statusCode;
        Message = message;
    }

    public int StatusCode { get; }

    public string? Message { get; }

    /// <summary>
    /// Derived from the code, not the instance: a new status with code 0 and a message still
    /// completes, while 5 takes the failure path.
    /// </summary>
    public bool IsCompleted => StatusCode == CompletedCode;

    /// <summary>
    /// Leaves Message out; a screen's own code such as 5 gives "status 5".
    /// </summary>
    public override string ToString() => StatusCode switch
    {
        CompletedCode => "Completed",
        FailedCode => "Failed",
        CanceledCode => "Canceled",
        _ => "status " + StatusCode,
    };
}
