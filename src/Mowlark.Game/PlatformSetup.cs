using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;
using Mowlark.Engine.Resources;
using Mowlark.Engine.Web;

namespace Mowlark.Game;

/// <summary>
/// Registers the persistent folder, the preference store, the content loader, the application
/// services and web requests. Services a test registered beforehand are left in place.
/// </summary>
public static class PlatformSetup
{
    public const string PreferenceFileName = "prefs.db";

    public static void Register(GameApp app)
    {
        var rt = app.Runtime;
        var services = rt.Services;
        if (!services.Has<IPersistentFiles>()) services.Register<IPersistentFiles>(new DiskPersistentFiles(app.DataDirectory));
        if (!services.Has<IPreferenceStore>())
            services.Register<IPreferenceStore>(new SqlitePreferenceStore(Path.Combine(app.DataDirectory, PreferenceFileName), rt.Log));
        if (!services.Has<IResourceLoader>()) services.Register<IResourceLoader>(new FolderResourceLoader(null, rt.Log));
        if (!services.Has<IApplicationServices>())
            services.Register<IApplicationServices>(new DesktopApplicationServices(rt, app.DataDirectory, GameVersion.APPLICATION_VERSION));
        if (!services.Has<WebRequests>()) services.Register(new WebRequests(rt));
    }
}
