using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Game;

/// <summary>What the game shares program-wide, kept in the current engine's <see cref="GameState"/> (one per engine,
/// fresh with every engine). The names the game's rules use (<see cref="Jumper._this"/>, <see cref="Jumper.vrReady"/>,
/// <see cref="Localization.currentLanguage"/>, the <c>Instance</c> fields …) are static properties that forward here.</summary>
public sealed class GameData
{
    /// <summary>The game's state of the engine current on this thread or async flow.</summary>
    public static GameData Current => GameState.Current.Part<GameData>();

    /// <summary>The player's jumper of the current hill scene.</summary>
    public Jumper? Jumper;
    /// <summary>Body-movement mode: takeoff and landing come from the player's own movement.</summary>
    public bool RealMovement;
    /// <summary>VR mode (stereo view) on or off.</summary>
    public bool VrReady = true;
    /// <summary>What an absent VR setting means (<see cref="NoVR.vrWhenUnset"/>).</summary>
    public bool VrWhenUnset = true;
    /// <summary>The view chosen for this run only (<see cref="NoVR.runOverride"/>).</summary>
    public bool? VrRunOverride;
    /// <summary>The language code: 0 English, 1 Polish.</summary>
    public int Language;
    /// <summary>Whether the language is still to be settled by the first label of the run.</summary>
    public bool FirstStart = true;
    /// <summary>The test jumper has taken off.</summary>
    public bool TestJumped;

    /// <summary>Who hears the jumper's run.</summary>
    public readonly JumpEvents JumpEvents = new();
    /// <summary>Training on the hill: no competition runs (<see cref="Training.TrainingMode"/>).</summary>
    public bool Training;
    public Scores? Scores;
    public ShowResults? Results;
    public MenuStuff? Menu;
    internal UiSounds? UiSounds;
}
