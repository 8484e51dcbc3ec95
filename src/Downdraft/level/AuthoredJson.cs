using System.Text.Json;
using Downdraft.Platform;

namespace Downdraft.Level;

/// <summary>Parsing shared by the level files; a designer's comments and trailing commas are allowed.</summary>
internal static class AuthoredJson
{
    public static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new AssetDataException(file, "is not valid JSON: " + e.Message);
        }
    }

    public static string ReadText(string path, string file)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetDataException(file, e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : "cannot be read: " + e.Message);
        }
    }
}
