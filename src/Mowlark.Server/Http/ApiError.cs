using Microsoft.AspNetCore.Http;

namespace Mowlark.Server.Http;

/// <summary>A client fault with its status code; turned into {"error": message} at the edge.</summary>
public sealed class ApiError(int status, string message) : Exception(message)
{
    public int Status { get; } = status;

    public static ApiError BadRequest(string message) => new(StatusCodes.Status400BadRequest, message);

    public static IResult Result(int status, string message) =>
        Results.Json(new ErrorBody(message), ServerJson.Options, statusCode: status);
}

public sealed record ErrorBody(string error);
