namespace Morrowfen.Engine;

/// <summary>
/// The one error of the asset system: a missing file, malformed JSON, an unknown type or field, a wrong value
/// or a broken reference. The message is one line naming the file, the JSON path and the problem, so the host
/// can print it and exit.
/// </summary>
public sealed class AssetLoadException : Exception, IOneLineError
{
    public AssetLoadException(string file, string jsonPath, string problem, Exception? inner = null)
        : base(OneLine($"{file}: {jsonPath}: {problem}"), inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The file below the content root ("Resources/Configs/Settings.json").</summary>
    public string File { get; }
    /// <summary>Where in the document: "$.Items[2]" or, for malformed JSON, "line 4, column 7".</summary>
    public string JsonPath { get; }
    public string Problem { get; }

    private static string OneLine(string s) => s.Replace("\r", " ").Replace("\n", " ");
}
