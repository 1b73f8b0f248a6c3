using System.Globalization;
using SkiJump.Platform;

namespace SkiJump.Desktop;

/// <summary>The computer's language (by its English name, e.g. "Polish", "English") and the local date.</summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    public string SystemLanguage { get; } = LanguageOf(CultureInfo.CurrentUICulture);
    public DateTime Today => DateTime.Today;

    internal static string LanguageOf(CultureInfo culture)
    {
        var c = culture;
        while (!c.IsNeutralCulture && !Equals(c.Parent, CultureInfo.InvariantCulture) && !Equals(c, CultureInfo.InvariantCulture))
            c = c.Parent;
        return Equals(c, CultureInfo.InvariantCulture) || c.Name.Length == 0 ? "Unknown" : c.EnglishName;
    }
}
