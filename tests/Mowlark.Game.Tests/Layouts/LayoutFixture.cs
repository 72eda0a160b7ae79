using System.Globalization;
using System.Text.Json;
using Mowlark.Engine;

namespace Mowlark.Game.Tests.Layouts;

/// <summary>The shipped layouts (copied next to the tests) and the "def" parameter document of the repository.</summary>
static class ShippedLayouts
{
    public static readonly LayoutSource Source = LayoutSource.Folder(Path.Combine(AppContext.BaseDirectory, "content"));

    public static LayoutDocument Load(int day, int set)
    {
        var text = Source.ReadText(LayoutSets.Path(day, set)!) ?? throw new FileNotFoundException($"day {day} set {set}");
        return LayoutJson.Parse(text, out var error) ?? throw new InvalidDataException(error);
    }

    public static IEnumerable<(int Day, int Set)> All()
    {
        for (int day = 0; day < DataCode.DAY_MAX; day++)
        for (int set = 0; set < 2; set++)
            if (Source.ReadText(LayoutSets.Path(day, set)!) != null) yield return (day, set);
    }

    public static string RepositoryFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Mowlark.sln"))) return Path.Combine([dir.FullName, .. parts]);
        throw new InvalidOperationException("repository root not found");
    }

    static JsonElement? dayTable;

    /// <summary>A list cell of the "def" day table, split at commas.</summary>
    public static int[] DefList(int day, string key)
    {
        dayTable ??= JsonDocument.Parse(File.ReadAllText(RepositoryFile("src", "Mowlark.Server", "content", "data_v10_mowlark_def.json")))
            .RootElement.GetProperty("dataPac_Day").Clone();
        var cell = dayTable.Value.GetProperty("element" + day.ToString(CultureInfo.InvariantCulture)).GetProperty(key).GetString()!;
        return cell.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    }
}

/// <summary>A headless runtime with a scene to build fields in and a log to read.</summary>
sealed class FieldRuntime : IDisposable
{
    public readonly GameRuntime Runtime = new(new RuntimeOptions { Seed = 1 });
    public readonly MemoryLogSink Log = new();
    public readonly SceneObject Parent;

    public FieldRuntime(LayoutSource? source = null)
    {
        Runtime.Log.AddSink(Log);
        Runtime.Services.Register(source ?? ShippedLayouts.Source);
        Runtime.Scenes.Register("field", _ => { });
        Runtime.Scenes.LoadSceneNow("field");
        Parent = new SceneObject("GameCode");
    }

    public void Dispose() => Runtime.Dispose();
}
