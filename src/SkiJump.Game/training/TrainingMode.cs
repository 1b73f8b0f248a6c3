namespace SkiJump.Game.Training;

/// <summary>Training: the player jumps on the chosen hill as often as they like, with no rivals, no rounds and no
/// cut; the jumps still go into the records, marked as training. Set by the menu's choice, cleared by the menu.</summary>
public static class TrainingMode
{
    public static bool On { get => GameData.Current.Training; set => GameData.Current.Training = value; }
}
