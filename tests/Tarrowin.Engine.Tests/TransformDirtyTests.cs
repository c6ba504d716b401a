using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

/// <summary>
/// A transform moved many times between two looks at its subtree walks that subtree once; these
/// check that what anyone reads stays exact: every world pose, and a new version number for
/// every transform whose pose changed since its number was last read.
/// </summary>
public class TransformDirtyTests
{
    private readonly World _world = new World().MakeCurrent();

    [Fact]
    public void RandomMovesReadsAndReparentingKeepPosesAndVersionsExact()
    {
        var rng = new Random(11);
        var nodes = new List<Transform>();
        for (int i = 0; i < 24; i++)
        {
            var t = new SceneObject("n" + i).Transform;
            if (i > 0) t.SetParent(nodes[rng.Next(i)], false);
            t.LocalPosition = new Vector3(i, 0, 0);
            nodes.Add(t);
        }
        // What each transform's world position and version were when its version was last read.
        var seenVersion = new Dictionary<Transform, int>();
        var poseAtRead = new Dictionary<Transform, Vector3>();

        static Vector3 Expected(Transform t)
        {
            var p = t.LocalPosition;
            for (var a = t.Parent; a != null; a = a.Parent)
                p = Vector3.Transform(p * a.LocalScale, a.LocalRotation) + a.LocalPosition;
            return p;
        }

        for (int step = 0; step < 20_000; step++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(6))
            {
                case 0: t.LocalPosition += new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f); break;
                case 1: t.LocalRotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6, 0, 0); break;
                case 2:
                    var p = t.Position;
                    var expected = Expected(t);
                    Assert.True(Vector3.Distance(p, expected) < 1e-5f * (1 + expected.Length()), $"step {step}: {t.Name} at {p}, expected {expected}");
                    break;
                case 3:
                case 4:
                    int v = t.Version;
                    var now = Expected(t);
                    if (seenVersion.TryGetValue(t, out int before) && poseAtRead[t] != now)
                        Assert.True(v != before, $"step {step}: {t.Name} moved since its version {before} was read, and still shows it");
                    seenVersion[t] = v;
                    poseAtRead[t] = now;
                    break;
                default:
                    var parent = nodes[rng.Next(nodes.Count)];
                    if (parent != t && !parent.IsChildOf(t)) t.SetParent(rng.Next(2) == 0 ? parent : null, rng.Next(2) == 0);
                    break;
            }
        }
    }

    [Fact]
    public void AParentMovedTwiceBetweenReadsMovesAChildWhoseVersionWasRead()
    {
        var parent = new SceneObject("parent").Transform;
        var child = new SceneObject("child").Transform;
        var grandchild = new SceneObject("grandchild").Transform;
        child.SetParent(parent, false);
        grandchild.SetParent(child, false);
        grandchild.LocalPosition = new Vector3(0, 0, 1);

        parent.LocalPosition = new Vector3(1, 0, 0);
        int seen = grandchild.Version;        // read, but the pose is not worked out
        parent.LocalPosition = new Vector3(2, 0, 0);
        Assert.NotEqual(seen, grandchild.Version);
        parent.LocalPosition = new Vector3(3, 0, 0);
        child.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), grandchild.Position) < 1e-4f);
    }
}
