using Mowlark.Engine;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Field;

/// <summary>
/// The window draws meshes whose material is not transparent with blending off, which shows the same
/// picture only while they are wholly opaque: a see-through colour belongs on a transparent material.
/// </summary>
public class OpaqueMeshAlphaTests
{
    [Fact]
    public void Every_opaque_mesh_of_every_day_is_wholly_opaque()
    {
        using var h = GameHarness.StartGame();
        var seeThrough = new List<string>();
        for (int day = 0; day < DataCode.DAY_MAX; day++)
        {
            if (day > 0) h.EnterDay(day);
            h.Step(30);
            foreach (var r in h.Runtime.Lifecycle.All<MeshRenderer>())
            {
                if (r.Material.Transparent || r.Mesh == null) continue;
                var colors = r.Mesh.Colors;
                if (r.Material.Color.A < 1f || (colors != null && colors.Any(c => c.A < 1f)))
                    seeThrough.Add($"day {day + 1}: {r.SceneObject.Name}");
            }
        }
        Assert.Empty(seeThrough.Distinct());
    }
}
