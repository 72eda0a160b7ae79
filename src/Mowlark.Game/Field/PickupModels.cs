using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Procedural models of the field pickups: the twelve grass bundles (one per lot type), the money
/// parcel, the energy crystal, the money pop-up, the flying pool object and the stock piece.
/// </summary>
public static class PickupModels
{
    /// <summary>Straw, meadow and flower colours of the twelve lot types; the tie band contrasts with each.</summary>
    static readonly (int Grass, int Band)[] LotPalette =
    [
        (0x7fc445, 0xd9b04a), // fresh lawn
        (0x4f9a35, 0xe6d27a), // deep meadow
        (0xb6d65a, 0x8a5a2b), // young shoots
        (0xd8c25a, 0x9c3b2a), // hay
        (0x5fb58f, 0xf2e8c9), // sea grass
        (0x9bc23a, 0x5a3a8a), // clover
        (0xc98fd6, 0x3f7a35), // heather
        (0xe0a13a, 0x4a6fb5), // wheat
        (0x3c7d4f, 0xe0c35a), // fern
        (0xe07a8a, 0x3a8a4a), // blossom
        (0x8fd0e0, 0x2f5a8a), // frost grass
        (0xf0e060, 0xd05030), // golden grass
    ];

    public static Color LotColor(int type) => Color.FromRgb(LotPalette[Math.Clamp(type, 0, LotPalette.Length - 1)].Grass);

    /// <summary>The bundle mesh of a lot type: round bales, square bales and sheaves in turn, each in its colour.</summary>
    public static Mesh CreateLotMesh(int type)
    {
        type = Math.Clamp(type, 0, LotPalette.Length - 1);
        var grass = Color.FromRgb(LotPalette[type].Grass);
        var band = Color.FromRgb(LotPalette[type].Band);
        var dark = grass * 0.75f;
        Mesh mesh;
        switch (type % 3)
        {
            case 0:
                // Round bale lying on its side, two bands around it.
                mesh = Primitives.Merge(
                    (Primitives.Cylinder(0.24f, 0.62f, 16), Primitives.Place(new Vector3(0, 0.24f, 0), new Vector3(0, 0, 90)), grass),
                    (Primitives.Cylinder(0.17f, 0.64f, 16), Primitives.Place(new Vector3(0, 0.24f, 0), new Vector3(0, 0, 90)), dark),
                    (Primitives.Torus(0.245f, 0.025f, 20, 6), Primitives.Place(new Vector3(-0.16f, 0.24f, 0), new Vector3(0, 0, 90)), band),
                    (Primitives.Torus(0.245f, 0.025f, 20, 6), Primitives.Place(new Vector3(0.16f, 0.24f, 0), new Vector3(0, 0, 90)), band));
                break;
            case 1:
                // Square bale with two strings.
                mesh = Primitives.Merge(
                    (Primitives.Box(new Vector3(0.66f, 0.4f, 0.44f)), Primitives.Place(new Vector3(0, 0.2f, 0)), grass),
                    (Primitives.Box(new Vector3(0.05f, 0.42f, 0.46f)), Primitives.Place(new Vector3(-0.17f, 0.2f, 0)), band),
                    (Primitives.Box(new Vector3(0.05f, 0.42f, 0.46f)), Primitives.Place(new Vector3(0.17f, 0.2f, 0)), band),
                    (Primitives.Box(new Vector3(0.6f, 0.06f, 0.38f)), Primitives.Place(new Vector3(0, 0.41f, 0)), dark));
                break;
            default:
                // Sheaf: a bunch of blades tied at the waist, splayed top.
                mesh = Primitives.Merge(
                    (Primitives.Frustum(0.2f, 0.14f, 0.22f, 14), Primitives.Place(new Vector3(0, 0.11f, 0)), dark),
                    (Primitives.Frustum(0.14f, 0.26f, 0.24f, 14), Primitives.Place(new Vector3(0, 0.34f, 0)), grass),
                    (Primitives.Cone(0.26f, 0.12f, 14), Primitives.Place(new Vector3(0, 0.46f, 0)), grass),
                    (Primitives.Torus(0.15f, 0.03f, 16, 6), Primitives.Place(new Vector3(0, 0.22f, 0)), band));
                break;
        }
        mesh.Name = "Lot" + type;
        return mesh;
    }

    public static Mesh[] CreateLotMeshes()
    {
        var meshes = new Mesh[DataCode.LOT_TYPE_MAX];
        for (int i = 0; i < meshes.Length; i++) meshes[i] = CreateLotMesh(i);
        return meshes;
    }

    /// <summary>A gold coin standing on its edge, face towards -Z (the camera side).</summary>
    public static Mesh CreateCoinMesh(float radius = 0.3f)
    {
        var gold = Color.FromRgb(0xf5c531);
        var rim = Color.FromRgb(0xd99a1e);
        var mesh = Primitives.Merge(
            (Primitives.Cylinder(radius, radius * 0.25f, 20), Primitives.Place(Vector3.Zero, new Vector3(90, 0, 0)), gold),
            (Primitives.Torus(radius * 0.92f, radius * 0.1f, 20, 6), Primitives.Place(Vector3.Zero, new Vector3(90, 0, 0)), rim),
            (Primitives.Box(new Vector3(radius * 0.22f, radius * 0.9f, radius * 0.3f)), Primitives.Place(Vector3.Zero), rim));
        mesh.Name = "Coin";
        return mesh;
    }

    // One mesh for every parcel: the booth throws one every 3 s, and each used to build its own (about 1 MB).
    static readonly Lazy<Mesh> ParcelMesh = new(CreateParcelMesh);

    /// <summary>The money parcel: a paper sack tied at the neck, a coin on its front.</summary>
    public static Mesh CreateParcelMesh()
    {
        var paper = Color.FromRgb(0xc99a5b);
        var tie = Color.FromRgb(0x6b3d1e);
        var mesh = Primitives.Merge(
            (Primitives.Sphere(0.36f, 16, 10), Primitives.Place(new Vector3(0, 0.32f, 0), default, new Vector3(1, 0.9f, 1)), paper),
            (Primitives.Frustum(0.12f, 0.2f, 0.18f, 12), Primitives.Place(new Vector3(0, 0.68f, 0)), paper),
            (Primitives.Torus(0.12f, 0.035f, 14, 6), Primitives.Place(new Vector3(0, 0.62f, 0)), tie),
            (CreateCoinMesh(0.16f), Primitives.Place(new Vector3(0, 0.34f, -0.33f)), null));
        mesh.Name = "Parcel";
        return mesh;
    }

    /// <summary>The energy crystal: a double pyramid with a lightning notch, drawn unlit so it glows.</summary>
    public static Mesh CreateEnergyMesh()
    {
        var body = Color.FromRgb(0x4fe3ff);
        var core = Color.FromRgb(0xfff36b);
        var mesh = Primitives.Merge(
            (Primitives.Cone(0.34f, 0.5f, 6), Primitives.Place(new Vector3(0, 0.0f, 0)), body),
            (Primitives.Cone(0.34f, 0.42f, 6), Primitives.Place(new Vector3(0, 0.0f, 0), new Vector3(180, 0, 0)), body * 0.8f),
            // Bolt: three slanted bars across the front.
            (Primitives.Box(new Vector3(0.08f, 0.22f, 0.06f)), Primitives.Place(new Vector3(0.03f, 0.14f, -0.2f), new Vector3(0, 0, -25)), core),
            (Primitives.Box(new Vector3(0.16f, 0.06f, 0.06f)), Primitives.Place(new Vector3(0, 0.03f, -0.21f)), core),
            (Primitives.Box(new Vector3(0.08f, 0.22f, 0.06f)), Primitives.Place(new Vector3(-0.03f, -0.08f, -0.2f), new Vector3(0, 0, -25)), core));
        mesh.Name = "Energy";
        return mesh;
    }

    static SceneObject Model(string name, SceneObject parent, Mesh mesh, bool unlit = false)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material { Unlit = unlit };
        return o;
    }

    /// <summary>A stock piece (backpack column, transporters): mesh child "Stock" and the pulsing marker "StockFull".</summary>
    public static SceneObject CreateStockPiece(SceneObject? parent, Mesh mesh, string name = "StockObject")
    {
        var o = new SceneObject(name, parent);
        Model("Stock", o, mesh);
        var full = Model("StockFull", o, Primitives.Torus(0.42f, 0.04f, 20, 6, Color.FromRgb(0xff5a3a)), unlit: true);
        full.Transform.LocalPosition = new Vector3(0, 0.22f, 0);
        full.SetActive(false);
        var anim = full.AddComponent<ClipAnimation>();
        var on = new AnimationClip("anim_stock_full_on", WrapMode.Loop);
        on.Track("", AnimatedProperty.Active).Key(0f, true);
        on.Track("", AnimatedProperty.LocalScale).Key(0f, Vector3.One, KeyInterpolation.Smooth).Key(0.4f, new Vector3(1.25f), KeyInterpolation.Smooth).Key(0.8f, Vector3.One);
        anim.AddClip(on);
        var off = new AnimationClip("anim_stock_full_off");
        off.Track("", AnimatedProperty.Active).Key(0f, false);
        off.Track("", AnimatedProperty.LocalScale).Key(0f, Vector3.One);
        anim.AddClip(off);
        return o;
    }

    /// <summary>A lot lying on the field: body, box collider, the bundle mesh child "Stock" and its controller.</summary>
    public static LotCode CreateLot(SceneObject? parent, Mesh mesh)
    {
        var o = new SceneObject("Lot", parent);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.IsKinematic = true;
        var col = o.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, 0.22f, 0);
        col.Size = new Vector3(0.62f, 0.44f, 0.46f);
        Model("Stock", o, mesh);
        return o.AddComponent<LotCode>();
    }

    /// <summary>A money parcel: body, collider, the sack model "Model" and its shrink clip.</summary>
    public static DropCode CreateDrop(SceneObject? parent)
    {
        var o = new SceneObject("Drop", parent);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.IsKinematic = true;
        var col = o.AddComponent<SphereCollider>();
        col.Center = new Vector3(0, 0.34f, 0);
        col.Radius = 0.36f;
        Model("Model", o, ParcelMesh.Value);
        var anim = o.AddComponent<ClipAnimation>();
        var zoom = new AnimationClip("anim_drop_zoom_out");
        zoom.Track("Model", AnimatedProperty.LocalScale).Key(0f, Vector3.One).Key(0.12f, new Vector3(1.3f)).Key(0.35f, new Vector3(0.45f));
        anim.AddClip(zoom);
        return o.AddComponent<DropCode>();
    }

    /// <summary>An energy pickup: the glowing crystal "Model" bobbing and turning, sparkles, its shrink clip.</summary>
    public static EnergyCode CreateEnergy(SceneObject? parent)
    {
        var o = new SceneObject("Energy", parent);
        var model = Model("Model", o, CreateEnergyMesh(), unlit: true);
        model.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var halo = Model("Halo", o, Primitives.Disc(0.55f, 24, Color.FromRgb(0x4fe3ff).WithAlpha(0.45f)), unlit: true);
        halo.GetComponent<MeshRenderer>()!.Material.Transparent = true;
        halo.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        var sparks = new SceneObject("Sparks", o);
        sparks.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var e = sparks.AddComponent<ParticleEmitter>();
        e.EmissionRate = 8f;
        e.StartLifetime = 0.8f;
        e.StartSpeed = 0.8f;
        e.StartSize = 0.08f;
        e.StartColor = Color.FromRgb(0xfff7a0);
        e.ColorOverLife = Gradient.FadeOut(Color.White);
        e.SpreadAngle = 70f;
        e.RandomSeed = 7;
        var anim = o.AddComponent<ClipAnimation>();
        var idle = new AnimationClip("anim_energy_idle", WrapMode.Loop);
        idle.Track("Model", AnimatedProperty.LocalPosition).Key(0f, new Vector3(0, 0.85f, 0), KeyInterpolation.Smooth)
            .Key(0.8f, new Vector3(0, 1.05f, 0), KeyInterpolation.Smooth).Key(1.6f, new Vector3(0, 0.85f, 0));
        idle.Track("Model", AnimatedProperty.LocalEulerAngles).Key(0f, Vector3.Zero).Key(1.6f, new Vector3(0, 360, 0));
        anim.AddClip(idle);
        var zoom = new AnimationClip("anim_energy_zoom_out");
        zoom.Track("Model", AnimatedProperty.LocalScale).Key(0f, Vector3.One).Key(0.12f, new Vector3(1.35f)).Key(0.35f, new Vector3(0.4f));
        anim.AddClip(zoom);
        anim.Clip = idle;
        anim.PlayAutomatically = true;
        return o.AddComponent<EnergyCode>();
    }

    /// <summary>The money pop-up: "billboard" (turned to the camera) with a coin "base" and its text "base/num".</summary>
    public static MoneyCode CreateMoney(SceneObject? parent)
    {
        var o = new SceneObject("Money", parent);
        var billboard = new SceneObject("billboard", o);
        var coin = Model("base", billboard, CreateCoinMesh(0.28f), unlit: true);
        var num = new SceneObject("num", coin);
        num.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        var text = num.AddComponent<TextMesh3D>();
        text.Size = 0.6f;
        text.Color = Color.FromRgb(0xfff05a);
        var anim = o.AddComponent<ClipAnimation>();
        var up = new AnimationClip("anim_money_up");
        up.Track("billboard/base", AnimatedProperty.LocalScale).Key(0f, new Vector3(0.2f)).Key(0.15f, new Vector3(1.3f)).Key(0.3f, Vector3.One);
        anim.AddClip(up);
        return o.AddComponent<MoneyCode>();
    }

    /// <summary>
    /// A flying pool object: mesh child "Stock" and the coin child "Coin" with its shrink clip. A pool passes one
    /// pair of meshes to all its objects; without them each gets its own.
    /// </summary>
    public static SceneObject CreateAirObject(SceneObject? parent, string name, Mesh? stock = null, Mesh? coin = null)
    {
        var o = new SceneObject(name, parent);
        Model("Stock", o, stock ?? CreateLotMesh(0));
        Model("Coin", o, coin ?? CreateCoinMesh(0.3f), unlit: true);
        var anim = o.AddComponent<ClipAnimation>();
        var zoom = new AnimationClip("anim_air_zoom_out");
        zoom.Track("Coin", AnimatedProperty.LocalScale).Key(0f, new Vector3(1.2f)).Key(AirCode.AIR_SPEED, new Vector3(0.5f));
        anim.AddClip(zoom);
        return o;
    }
}
