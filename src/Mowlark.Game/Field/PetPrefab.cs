/*
 * Creates the companion's objects and connects them to the game. The Scene overload builds the
 * stamps, the pet root, the models, the zoom clip and the level-up burst, and returns the PetCode
 * holding them. The context overload calls it, then links that code with GameCode and fills the
 * picture arrays.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>The companion of the game scene: eight trail stamps, the pet root with the five pet models, its effects.</summary>
public static class PetPrefab
{
    public static void Build(GameSceneContext ctx)
    {
        var code = Build(ctx.Scene);
        // Linking both ways here spares PetCode its own search for the game, and its Start finds
        // the slot already taken.
        code.gameCode = ctx.GameCode;
        ctx.GameCode.petCode = code;
        for (int i = 0; i < PetModels.MODEL_MAX; i++)
        {
            ctx.GameCode.spritePet[i] = PetModels.Pictures[i];
            ctx.GameCode.spritePetOff[i] = PetModels.Silhouette(PetModels.Pictures[i]);
        }
    }

    public static PetCode Build(Scene scene)
    {
        var root = new SceneObject("Pet", scene);
        var code = root.AddComponent<PetCode>();
        // Stamps are siblings of the pet root, not children, so the recorded trail does not move
        // along with the pet.
        for (int i = 0; i < PetCode.STAMP_MAX; i++) code.objectStamp[i] = new SceneObject("Stamp" + i, root);

        var pet = new SceneObject("PetRoot", root);
        code.objectPet = pet;
        // The zoom clip below finds this object by its name, and the models hang under it so they
        // swell together.
        var body = new SceneObject("Zoom", pet);
        for (int i = 0; i < PetModels.MODEL_MAX; i++)
        {
            var model = PetModels.Build(body, i);
            // Every model starts hidden; PetCode.SetPet later shows the chosen one.
            model.SetActive(false);
            code.objectPetInAnimal[i] = model;
        }
        // The level-up "zoom": the pet swells and settles; keyed on a child so the root stays free to walk.
        var anim = pet.AddComponent<ClipAnimation>();
        var zoom = new AnimationClip(PetCode.ANIM_ZOOM, WrapMode.Once);
        zoom.Track("Zoom", AnimatedProperty.LocalScale)
            .Key(0, Vector3.One, KeyInterpolation.Smooth).Key(0.2f, new Vector3(1.6f), KeyInterpolation.Smooth)
            .Key(0.4f, new Vector3(0.9f), KeyInterpolation.Smooth).Key(0.6f, Vector3.One, KeyInterpolation.Smooth);
        anim.AddClip(zoom);

        var levelUp = PlayerModels.Emitter(pet, "LevelupCylinderYellow", new Vector3(0, 0.4f, 0), Color.FromRgb(0xffd21f),
            rate: 0f, size: 0.18f, speed: 3.5f, lifetime: 0.8f, gravity: 0.3f, spread: 35f, shapeRadius: 0.5f);
        // With a rate of 0 and no looping, each Play gives just the single burst of 30 particles
        // added below.
        levelUp.Looping = false;
        levelUp.Duration = 0.3f;
        levelUp.Bursts.Add((0f, 30));
        code.objectLevelupCylinderYellow = levelUp.SceneObject;
        return code;
    }
}
