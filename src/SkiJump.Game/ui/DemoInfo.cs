using System.Collections;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>The demo panel: shown until dismissed once, then it fades out over 2 s and never shows again.</summary>
public sealed class DemoInfo : Component
{
    public CanvasGroup? cg;

    protected override void Awake()
    {
        if (PlayerPrefs.GetInt(PrefKeys.SeenTheDemo, 0) != 0) GameObject.SetActive(false);
    }

    public void hideIt() => StartCoroutine(hideDemo());

    private IEnumerator hideDemo()
    {
        float end = 2f;
        while (end > 0f)
        {
            if (cg != null) cg.Alpha = MathX.Lerp(0f, 1f, end * 0.5f);
            end -= Time.DeltaTime;
            yield return null;
        }
        GameObject.SetActive(false);
        PlayerPrefs.SetInt(PrefKeys.SeenTheDemo, 1);
    }
}
