/*
 * Builds the meshes, colours and clip that BushPrefab puts together into a bush and that BushCode
 * tints and plays. Top, stump and skirt are separate meshes because they part ways on a cut: the
 * top flies off, the skirt is destroyed and the stump stays.
 */
using System.Numerics;
using Mowlark.Engine;
using static Mowlark.Game.FieldModels;

namespace Mowlark.Game;

/// <summary>Bush meshes, the tint of each bush type and the shrink-away clip of a flying top.</summary>
public static class BushModels
{
    /// <summary>Tougher types look it: greener, then bluish, reddish, dark and autumn shades.</summary>
    static readonly Color[] Tints =
    [
        new(1f, 1f, 1f), new(0.8f, 0.95f, 0.75f), new(0.75f, 0.85f, 1f), new(1f, 0.8f, 0.75f),
        new(0.7f, 0.75f, 0.7f), new(1f, 0.9f, 0.55f), new(0.85f, 0.7f, 0.95f), new(1f, 0.65f, 0.45f),
    ];

    /// <summary>
    /// The unsigned cast sends negative types and those from 8 up to the first entry, plain white.
    /// </summary>
    public static Color Tint(int type) => Tints[(uint)type < (uint)Tints.Length ? type : 0];

    public static Mesh Top(Color leaves)
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Sphere(0.62f, 10, 7, leaves), At(0, 0.5f, 0));
        b.Add(Primitives.Sphere(0.42f, 9, 6, Shade(leaves, 1.12f)), At(0.36f, 0.7f, 0.15f));
        b.Add(Primitives.Sphere(0.4f, 9, 6, Shade(leaves, 0.86f)), At(-0.34f, 0.55f, -0.2f));
        b.Add(Primitives.Sphere(0.34f, 8, 5, Shade(leaves, 1.05f)), At(0.05f, 0.95f, -0.1f));
        return b.ToMesh("bush_top");
    }

    public static Mesh Stump(Color wood)
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Cylinder(0.22f, 0.42f, 8, wood), At(0, 0.21f, 0));
        // Lies 0.01 above the cylinder's end at 0.42, so the paler cut face does not share a plane
        // with it.
        b.Add(Primitives.Disc(0.2f, 8, Shade(wood, 1.3f)), At(0, 0.43f, 0));
        return b.ToMesh("bush_stump");
    }

    public static Mesh Skirt(Color leaves)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            // Five balls at steps of 72 degrees on a ring of radius 0.55.
            float a = i * MathF.PI * 2 / 5;
            b.Add(Primitives.Sphere(0.22f, 6, 4, Shade(leaves, 0.9f)), At(MathF.Cos(a) * 0.55f, 0.12f, MathF.Sin(a) * 0.55f));
        }
        return b.ToMesh("bush_skirt");
    }

    public static AnimationClip ZoomOutClip()
    {
        // Swells to 1.15 at 0.2 s, then shrinks to 0.01 at 1 s; ClampForever holds that size until
        // BushCode destroys the top.
        var clip = new AnimationClip(BushCode.ANIM_BUSH_ZOOM_OUT, WrapMode.ClampForever);
        clip.Track("", AnimatedProperty.LocalScale)
            .Key(0f, Vector3.One, KeyInterpolation.Smooth).Key(0.2f, new Vector3(1.15f), KeyInterpolation.Smooth)
            .Key(1f, new Vector3(0.01f), KeyInterpolation.Smooth);
        return clip;
    }
}
