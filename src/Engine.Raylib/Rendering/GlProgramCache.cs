using Morrowfen.Engine;
using Shader = Morrowfen.Engine.Shader;

namespace Morrowfen.Backend;

/// <summary>Programs by shader, pass and keyword variant, compiled on first use; notes engine-set uniforms a pass lacks.</summary>
internal sealed unsafe class GlProgramCache : IDisposable
{
    private readonly Dictionary<(Shader, int, int), GlProgram> _programs = new();

    /// <summary>Engine-set uniforms a program that needs them lacks, as "shader/pass: name".</summary>
    public HashSet<string> MissingUniforms { get; } = new();

    /// <summary>The program of a pass variant; a failure is reported once and the pass skipped.</summary>
    public GlProgram Get(Shader shader, int pass, int variant)
    {
        if (_programs.TryGetValue((shader, pass, variant), out var p)) return p;
        p = GlShaderCompiler.Compile(shader, pass, variant);
        _programs[(shader, pass, variant)] = p;
        if (p.Failed) Log.Error(p.Error!);
        else
        {
            var instanced = shader.VariantKeywords(variant).Contains(Shader.InstancingKeyword);
            foreach (var name in RequiredUniforms(shader, pass))
                if (!(instanced && name == BuiltinIds.ObjectToWorldName) && !p.HasUniform(name)) MissingUniforms.Add($"{shader.shaderName}/{shader.passes[pass].name}: {name}");
        }
        return p;
    }

    /// <summary>
    /// Uniforms the engine sets for a pass and that the pass must therefore declare: the object matrix and the
    /// camera's view-projection for passes that draw meshes (every tag but "Always", which full-screen passes use).
    /// </summary>
    internal static IEnumerable<string> RequiredUniforms(Shader shader, int pass)
    {
        var p = shader.passes[pass];
        if (p.tag == "Always") yield break;
        yield return BuiltinIds.ObjectToWorldName;
        yield return "_MatrixVP";
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values) if (p.Id != 0) Gl.DeleteProgram(p.Id);
        _programs.Clear();
    }
}
