namespace Mowlark.Game;

/// <summary>Starts or points at the backend and registers the services that talk to it. Owner: backend.</summary>
public static class BackendSetup
{
    public static void Register(GameApp app) { }
}
