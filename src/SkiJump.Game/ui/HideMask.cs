using System.Collections;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>A white mask that fades out when its scene begins, revealing the scene behind it.</summary>
public sealed class HideMask : Component
{
    private Image? img;
    private IEnumerator? _hide;
    private static readonly WaitForSeconds Delay = new(0.1f);

    // The task is made with the scene and run from the first frame.
    protected override void Awake() => _hide = hideMe();

    protected override void Start()
    {
        img = GetComponent<Image>();
        if (img == null) { Log.Warn($"HideMask on \"{Name}\" has no image"); return; }
        StartCoroutine(_hide ?? hideMe());
    }

    private IEnumerator hideMe()
    {
        yield return Delay;
        float cTime = 0f;
        do
        {
            img!.Color = new Color(1, 1, 1, MathX.Lerp(1f, 0f, cTime));
            cTime += Time.DeltaTime;
            yield return null;
        } while (cTime <= 1f);
        // The last step above can land just short of 1 (uneven frame times): end clear, so nothing is drawn.
        img!.Color = new Color(1, 1, 1, 0f);
    }
}
