using SkiJump.Platform;

namespace SkiJump.Game.Jump;

// The four zone winds and the inrun disturbance wander toward targets redrawn about twice a second.
public sealed partial class Jumper
{
    private void HandleWind()
    {
        float step = Time.DeltaTime;
        if (lastWindChange > 0.5f)
        {
            newBalance = GameRandom.Range(-15f, 15f);
            for (int i = 0; i < 4; i++)
            {
                float x = GameRandom.Range(-15f, 15f);
                float y = GameRandom.Range(30f, 60f);
                newWind[i] = new System.Numerics.Vector2(x, y);
            }
            lastWindChange = 0;
        }
        for (int i = 0; i < 4; i++)
            currentWind[i] = MathX.Lerp(currentWind[i], newWind[i], 0.75f * step);
        lastWindChange += step;
    }
}
