namespace Mowlark.Engine;

/// <summary>
/// Fills a path with objects made by a builder: at a spacing in world units, or a fixed count spread
/// evenly. Each instance is a child of this object named "Instance-" + n (n from 0 along the path),
/// placed on the path and turned along it.
/// </summary>
public sealed class SplineInstancer : Component
{
    readonly List<SceneObject> instances = new();

    /// <summary>The path to fill; defaults to a path on the same object.</summary>
    public SplinePath? Path { get; set; }
    /// <summary>Makes one instance under the given parent and returns it.</summary>
    public Func<SceneObject, SceneObject>? Builder { get; set; }
    /// <summary>World distance between instances; used when <see cref="Count"/> is 0.</summary>
    public float Spacing { get; set; } = 1f;
    /// <summary>Number of instances spread over the whole path; 0 uses <see cref="Spacing"/>.</summary>
    public int Count { get; set; }
    /// <summary>World distance from the path start to the first instance (spacing mode).</summary>
    public float Offset { get; set; }
    public bool RotateToTangent { get; set; } = true;

    public IReadOnlyList<SceneObject> Instances => instances;

    /// <summary>Destroys earlier instances and makes the new set; returns the instances in path order.</summary>
    public IReadOnlyList<SceneObject> Build()
    {
        var path = Path ?? SceneObject.GetComponent<SplinePath>() ?? throw new InvalidOperationException($"No path for the instancer on '{SceneObject.Path}'");
        var builder = Builder ?? throw new InvalidOperationException($"No builder for the instancer on '{SceneObject.Path}'");
        Clear();
        foreach (var t in Fractions(path))
        {
            var o = builder(SceneObject) ?? throw new InvalidOperationException("The instance builder returned null");
            if (o.Parent != SceneObject) o.SetParent(SceneObject, keepWorldPosition: false);
            o.Name = "Instance-" + instances.Count;
            o.Transform.Position = path.Evaluate(t);
            if (RotateToTangent) o.Transform.Rotation = Rotation.LookRotation(path.EvaluateTangent(t), System.Numerics.Vector3.UnitY);
            instances.Add(o);
        }
        return instances;
    }

    /// <summary>Destroys the instances made by the last build (at the end of the frame).</summary>
    public void Clear()
    {
        foreach (var o in instances)
        {
            if (o.IsDestroyed) continue;
            // Renamed out of the way at once so that a rebuild in the same frame finds only new names.
            o.Name = "(destroyed) " + o.Name;
            o.Destroy();
        }
        instances.Clear();
    }

    IEnumerable<float> Fractions(SplinePath path)
    {
        float length = path.Length;
        if (Count > 0)
        {
            if (Count == 1) { yield return 0f; yield break; }
            // A closed path's end is its start: spread over the loop without doubling that point.
            float div = path.Closed ? Count : Count - 1;
            for (int i = 0; i < Count; i++) yield return i / div;
            yield break;
        }
        if (Spacing <= 0f || length <= 0f)
        {
            if (length <= 0f && path.Points.Count > 0) yield return 0f;
            yield break;
        }
        const float slack = 1e-4f;
        float start = MathF.Max(0f, Offset);
        for (int i = 0; ; i++)
        {
            float d = start + i * Spacing;
            if (path.Closed ? d >= length - slack : d > length + slack) yield break;
            yield return MathF.Min(d / length, 1f);
        }
    }
}
