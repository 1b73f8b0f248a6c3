namespace SkiJump.Platform;

/// <summary>Where the player's records persist between runs: one text document, read whole and replaced whole.
/// The game owns its format; the store only keeps it.</summary>
public interface IRecordStore
{
    /// <summary>The stored document; null when there is none yet, empty when one exists but cannot be read.</summary>
    string? Load();
    /// <summary>Replaces the stored document. A failure is reported in the development log and leaves the old one.</summary>
    void Save(string text);
    /// <summary>Keeps a copy of the stored document beside it, before a damaged one is replaced by a save.</summary>
    void KeepDamagedCopy();
}

/// <summary>Records in memory only: headless runs, tools and tests (nothing outlives the engine).</summary>
public sealed class MemoryRecordStore : IRecordStore
{
    public string? Text;
    public string? DamagedCopy;
    public int Saves;

    public MemoryRecordStore(string? text = null) => Text = text;

    public string? Load() => Text;
    public void Save(string text) { Text = text; Saves++; }
    public void KeepDamagedCopy() => DamagedCopy = Text;
}
