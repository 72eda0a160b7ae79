namespace Mowlark.Game;

/// <summary>Registers the persistent folder, the preference store and the platform stand-ins. Owner: lead.</summary>
public static class PlatformSetup
{
    public static void Register(GameApp app) { }
}
