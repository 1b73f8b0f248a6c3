using System.Collections;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>A white mask that fades out when its scene begins, revealing the scene behind it.</summary>
public sealed class HideMask : Component
{
    private Image? img;

    protected override void Start()
    {
        img = GetComponent<Image>();
        if (img == null) { Log.Warn($"HideMask on \"{Name}\" has no image"); return; }
        StartCoroutine(hideMe());
    }

    private IEnumerator hideMe()
    {
        yield return new WaitForSeconds(0.1f);
        float cTime = 0f;
        do
        {
            img!.Color = new Color(1, 1, 1, MathX.Lerp(1f, 0f, cTime));
            cTime += Time.DeltaTime;
            yield return null;
        } while (cTime <= 1f);
    }
}
