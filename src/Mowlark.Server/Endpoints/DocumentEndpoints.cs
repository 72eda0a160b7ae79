using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Mowlark.Server.Http;

namespace Mowlark.Server.Endpoints;

/// <summary>
/// The parameter documents. The file to send is looked up in a fixed table of four names;
/// the request path is only ever compared, never joined into a file path.
/// </summary>
public sealed class ParameterDocuments
{
    public const string VersionName = "v10_mowlark";
    public static readonly IReadOnlyList<string> ConfigNames = ["def", "test_1", "test_2", "test_3"];

    private readonly Dictionary<string, string> _files;

    public ParameterDocuments(string contentFolder)
    {
        ContentFolder = contentFolder;
        _files = ConfigNames.ToDictionary(FileName, n => Path.Combine(contentFolder, FileName(n)), StringComparer.Ordinal);
    }

    public string ContentFolder { get; }

    public static string FileName(string configName) => "data_" + VersionName + "_" + configName + ".json";

    public bool TryGetPath(string fileName, out string path) => _files.TryGetValue(fileName, out path!);

    public IEnumerable<string> MissingFiles() => _files.Values.Where(p => !File.Exists(p));
}

internal static class DocumentEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/mowlark/{file}", (string file, ParameterDocuments documents, HttpContext context) =>
        {
            if (!documents.TryGetPath(file, out var path) || !File.Exists(path))
                return ApiError.Result(StatusCodes.Status404NotFound, "no such document");
            // Every start must see the current numbers, so nothing on the way may keep a copy.
            context.Response.Headers.CacheControl = "no-store";
            return Results.File(path, "application/json; charset=utf-8");
        });
    }
}
