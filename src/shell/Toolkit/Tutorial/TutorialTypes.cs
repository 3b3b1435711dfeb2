namespace Sorvell.Shell.Toolkit.Tutorial;

/// <summary>Where the guide's message window stands: above, below or at the middle of the screen.</summary>
public enum TutorialMessagePositionType
{
    UP = 1,
    DOWN = 2,
    CENTER = 3,
}

/// <summary>The guide's face in a message; DEFAULT shows the figure's own face.</summary>
public enum TutorialMessageCharacterExpressionType
{
    DEFAULT = 1,
    JOY = 2,
    SAD = 3,
    SERIOUS = 4,
    SURPRISE = 5,
    SHY = 6,
    VERY_JOY = 7,
}

/// <summary>The way the pointing finger points.</summary>
public enum TutorialFingerType
{
    UP = 1,
    DOWN = 2,
    RIGHT = 3,
    LEFT = 4,
    UP_RIGHT_OBLIQUE = 5,
    UP_LEFT_OBLIQUE = 6,
    DOWN_RIGHT_OBLIQUE = 7,
    DOWN_LEFT_OBLIQUE = 8,
}

/// <summary>The way the arrow points (the same directions as the finger).</summary>
public enum TutorialArrowType
{
    UP = 1,
    DOWN = 2,
    RIGHT = 3,
    LEFT = 4,
    UP_RIGHT_OBLIQUE = 5,
    UP_LEFT_OBLIQUE = 6,
    DOWN_RIGHT_OBLIQUE = 7,
    DOWN_LEFT_OBLIQUE = 8,
}
