using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// A picture the windows swap onto an image: drawn from UI primitives, so a "sprite" is a face colour for
/// the image itself and colours for its named parts ("accent", "detail"), optionally a built-in shape.
/// </summary>
public sealed record UiSprite(string Name, Color Face, Color? Accent = null, Color? Detail = null, string? Shape = null)
{
    /// <summary>Paints <paramref name="target"/> (its image and the "accent" / "detail" parts under it) and records the sprite on it.</summary>
    public static void Apply(SceneObject target, UiSprite sprite)
    {
        if (target.GetComponent<Image>() is { } img)
        {
            img.Color = sprite.Face;
            if (sprite.Shape != null) img.Sprite = sprite.Shape;
        }
        if (sprite.Accent is { } a && target.FindDeep("accent")?.GetComponent<Image>() is { } accent) accent.Color = a;
        if (sprite.Detail is { } d && target.FindDeep("detail")?.GetComponent<Image>() is { } detail) detail.Color = d;
        (target.GetComponent<SpriteSlot>() ?? target.AddComponent<SpriteSlot>()).Sprite = sprite;
    }

    /// <summary>The sprite last applied to <paramref name="target"/>, or null.</summary>
    public static UiSprite? Of(SceneObject? target) => target?.GetComponent<SpriteSlot>()?.Sprite;
}

/// <summary>Remembers which sprite an image shows.</summary>
public sealed class SpriteSlot : Component
{
    public UiSprite? Sprite { get; set; }
}
