namespace SkiJump.Game.UI;

/// <summary>Every key the game keeps in the preference store; nothing else is ever written.</summary>
public static class PrefKeys
{
    /// <summary>Language code, 0 English, 1 Polish; resolved from the device language on the first run.</summary>
    public const string CurrentLanguage = "currentLanguage";
    /// <summary>1 stereo view, 0 flat; any non-zero value counts as VR.</summary>
    public const string IsThisVR = "isThisVR";
    /// <summary>1 body movement off, 0 on: the inverse of the toggle.</summary>
    public const string IsPlayerLazy = "isPlayerLazy";
    public const string SeenTheDemo = "seenTheDemo";
    /// <summary>Day of the year the dated VR info was last shown, or 100 once acknowledged.</summary>
    public const string SeenVRInfo = "seenVRInfo";
    /// <summary>Prefix of the display names of competitors 0 to 49 (read only).</summary>
    public const string PlayerNamePrefix = "playerName";
}
