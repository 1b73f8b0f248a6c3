using System.Numerics;
using SkiJump.Game.Hill;

namespace SkiJump.Tests.Hill;

public class MeshBuilderTests
{
    /// <summary>A box keeps exactly the faces asked for (flags +x 1, −x 2, +y 4, −y 8, +z 16, −z 32), each facing outward
    /// along its own axis.</summary>
    [Theory]
    [InlineData(63, new[] { "+x", "-x", "+y", "-y", "+z", "-z" })]
    [InlineData(63 & ~8, new[] { "+x", "-x", "+y", "+z", "-z" })]
    [InlineData(1 | 32, new[] { "+x", "-z" })]
    public void BoxKeepsTheFacesAskedFor(int faces, string[] expected)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(5, 1, -3), new Vector3(2, 4, 6), SkiJump.Platform.Color.White, (MeshBuilder.Faces)faces);
        var m = b.ToMesh("box");
        var seen = new List<string>();
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var a = m.Vertices[m.Triangles[i]];
            var n = Vector3.Normalize(Vector3.Cross(m.Vertices[m.Triangles[i + 1]] - a, m.Vertices[m.Triangles[i + 2]] - a));
            // Counter-clockwise from outside: the normal points away from the box's middle.
            Assert.True(Vector3.Dot(n, a - new Vector3(5, 1, -3)) > 0, $"triangle {i / 3} faces inward");
            string axis = MathF.Abs(n.X) > 0.9f ? "x" : MathF.Abs(n.Y) > 0.9f ? "y" : "z";
            float sign = axis == "x" ? n.X : axis == "y" ? n.Y : n.Z;
            seen.Add((sign > 0 ? "+" : "-") + axis);
        }
        Assert.Equal(expected.OrderBy(s => s), seen.Distinct().OrderBy(s => s));
        Assert.Equal(expected.Length * 2, seen.Count);
    }
}
