/*
 * Checks the rotation convention, the parent and child arithmetic of Transform, and SceneObject
 * lookup by path. Expected positions are worked out by hand from 90-degree turns, and
 * floating-point results are compared with a tolerance.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Engine.Tests;

public class TransformTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 5)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        var q1 = Rotation.Euler(x, y, z);
        var q2 = Rotation.Euler(e);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared. The angles themselves may come back in another form.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{e}");
    }

    [Fact]
    public void Yaw_turns_forward_towards_right()
    {
        var f = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0));
        Assert.Equal(1f, f.X, 4);
        Assert.Equal(0f, f.Z, 4);
    }

    [Fact]
    public void Child_world_position_follows_parent()
    {
        using var rt = new GameRuntime();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The parent's yaw turns the child's (0, 0, 2) into (2, 0, 0), and adding the parent's
        // position gives x = 3.
        var p = child.Transform.Position;
        Assert.Equal(3f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
        // Placing the child at the parent's own world position must yield a local position of
        // zero.
        child.Transform.Position = new Vector3(1, 0, 0);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition, new Vec3Comparer());
        Assert.Same(child, parent.Find("c"));
    }

    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/b", "b")]
    [InlineData("/a//b/", "b")]
    [InlineData("", "root")]
    [InlineData("a/b/c", null)]
    [InlineData("ab", null)]
    [InlineData("a/b ", null)]
    [InlineData("A", null)]
    public void Find_follows_child_names_segment_by_segment(string path, string? expected)
    {
        using var rt = new GameRuntime();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        new SceneObject("b", a);
        // The object ab lies one level down under x, so looking up ab from the root gives null:
        // the search doesn't descend by itself.
        new SceneObject("ab", new SceneObject("x", root));
        Assert.Equal(expected, root.Find(path)?.Name);
    }

    sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// A tolerance cannot be matched by a real hash, so one constant keeps nearly equal vectors
        /// in the same bucket.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
