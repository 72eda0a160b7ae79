namespace Mowlark.Engine;

/// <summary>Base of every collision shape. A trigger reports enter and exit and never blocks movement.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
