using System.Globalization;
using Microsoft.AspNetCore.Http;
using Mowlark.Server.Http;

namespace Mowlark.Server.StoreApi;

/// <summary>A refusal the client reads: HTTP 200 with a non-zero "error_code".</summary>
public sealed class StoreApiFault(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}

/// <summary>
/// The form of one store-server request, with checked field reads. A missing, repeated, oversized or
/// malformed field is a <see cref="StoreApiFault"/> with the endpoint's parameter error code.
/// </summary>
public sealed class StoreApiForm
{
    readonly IFormCollection form;

    StoreApiForm(IFormCollection form, int parameterErrorCode)
    {
        this.form = form;
        ParameterErrorCode = parameterErrorCode;
    }

    /// <summary>The code this endpoint answers for missing parameters or failed authentication.</summary>
    public int ParameterErrorCode { get; }

    public static async Task<StoreApiForm> ReadAsync(HttpContext context, int parameterErrorCode)
    {
        var request = context.Request;
        if (!request.HasFormContentType)
            throw new ApiError(StatusCodes.Status415UnsupportedMediaType, "expected an application/x-www-form-urlencoded form");
        try
        {
            return new StoreApiForm(await request.ReadFormAsync(context.RequestAborted), parameterErrorCode);
        }
        catch (InvalidDataException)
        {
            // Too many fields, a field too long, or a broken multipart body.
            throw ApiError.BadRequest("unreadable form");
        }
        catch (IOException)
        {
            throw ApiError.BadRequest("unreadable form");
        }
    }

    public string? Optional(string name, int maxLength)
    {
        if (!form.TryGetValue(name, out var values) || values.Count == 0) return null;
        if (values.Count > 1) throw Fault($"{name} is given more than once");
        var s = values[0] ?? "";
        if (s.Length == 0) return null;
        if (s.Length > maxLength) throw Fault($"{name} is longer than {maxLength} characters");
        if (s.Any(char.IsControl)) throw Fault($"{name} must not hold control characters");
        return s;
    }

    public string Required(string name, int maxLength) => Optional(name, maxLength) ?? throw Fault($"{name} is missing");

    public int RequiredInt(string name, int min, int max)
    {
        var s = Required(name, 11);
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw Fault($"{name} must be an integer from {min} to {max}");
        return n;
    }

    public bool Flag(string name)
    {
        var s = Optional(name, 8);
        return s is not null && s != "0" && !s.Equals("false", StringComparison.OrdinalIgnoreCase);
    }

    public StoreApiFault Fault(string message) => new(ParameterErrorCode, message);
}
