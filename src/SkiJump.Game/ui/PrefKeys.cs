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
    /// <summary>Desktop mouse-look, head degrees per pixel (float, 0.03 to 0.3, default 0.1).</summary>
    public const string MouseSensitivity = "mouseSensitivity";
    /// <summary>1 when mouse up nods the head down, 0 (default) as usual.</summary>
    public const string InvertPitch = "invertPitch";
    /// <summary>Sound volume (float, 0 to 1, default 1).</summary>
    public const string Volume = "volume";
    /// <summary>The flat view's camera while jumping: 0 (default) the jumper's eyes, 1 the chase camera.</summary>
    public const string CameraView = "cameraView";
    /// <summary>1 (default) shows the ghost of the player's best jump on the hill, 0 hides it.</summary>
    public const string Ghost = "ghost";
    /// <summary>Prefix of the display names of competitors 0 to 49 (read only).</summary>
    public const string PlayerNamePrefix = "playerName";
}
