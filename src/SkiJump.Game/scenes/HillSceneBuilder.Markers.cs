using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Platform;

namespace SkiJump.Game.Scenes;

public sealed partial class HillSceneBuilder
{
    private void BuildMarkers(HillSceneContext ctx)
    {
        // The hill's persistent reference point: where K lies on the large hill. It draws nothing, so it is
        // invisible wherever it survives to.
        var k = ctx.Hill?.KPoint ?? Vector2.Zero;
        var marker = new GameObject("LandMark");
        marker.Transform.Position = new Vector3(0, k.Y, k.X);
        marker.AddComponent<LandMark>();
    }
}
