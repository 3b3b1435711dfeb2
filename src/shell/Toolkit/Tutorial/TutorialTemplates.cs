namespace Sorvell.Shell.Toolkit.Tutorial;

/// <summary>The tutorial overlay's templates by name: each call makes a new instance, hidden until it is filled.</summary>
public static class TutorialTemplates
{
    public static TutorialMessageWindow TutorialMessagePanel() => new() { Active = false };

    public static TutorialStencilWindow TutorialStencilPanel() => new();

    public static TutorialFinger TutorialFinger() => new("TutorialFinger", TutorialArt.Finger, Sorvell.Shell.Toolkit.Tutorial.TutorialFinger.Reach);

    public static TutorialFinger TutorialFingerLongPush() => new("TutorialFingerLongPush", TutorialArt.FingerLongPush, 0);

    public static TutorialArrow TutorialArrow() => new();

    public static TutorialHookButton TutorialHookButton() => new();
}
