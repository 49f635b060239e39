/*
 * Builds a GL program from one shader pass and keyword variant. Compile adds the keywords as
 * defines, compiles both stages, fixes the attribute locations, links, and then has ListUniforms
 * query the active uniforms and give samplers their texture units. GL failures are not thrown: the
 * returned GlProgram carries the text in Error and keeps Id at 0, and the GL objects made on the
 * way are deleted.
 */
using System.Text;
using Morrowfen.Engine;
using Shader = Morrowfen.Engine.Shader;

namespace Morrowfen.Backend;

/// <summary>Compiles and links one pass variant and lists its active uniforms; failures come back as the program's error.</summary>
internal static unsafe class GlShaderCompiler
{
    /// <summary>
    /// The position in this array is the attribute location, so the order must match the attributes
    /// 0 to 3 that GlMeshCache sets up.
    /// </summary>
    private static readonly string[] Attributes = { "a_position", "a_normal", "a_uv", "a_color" };

    /// <summary>
    /// GLSL wants #version ahead of other code, so the defines go after the first line when the
    /// source opens with it, and in front otherwise. With keyword FOG, "#version 330\nvoid main"
    /// becomes "#version 330\n#define FOG\nvoid main".
    /// </summary>
    internal static string InjectDefines(string source, IReadOnlyList<string> keywords)
    {
        if (keywords.Count == 0) return source;
        var defines = new StringBuilder();
        foreach (var k in keywords) defines.Append("#define ").Append(k).Append('\n');
        var nl = source.IndexOf('\n');
        if (source.TrimStart().StartsWith("#version", StringComparison.Ordinal) && nl >= 0)
            return source[..(nl + 1)] + defines + source[(nl + 1)..];
        return defines + source;
    }

    public static GlProgram Compile(Shader shader, int pass, int variant)
    {
        var p = shader.passes[pass];
        var keywords = shader.VariantKeywords(variant);
        var label = $"Shader '{shader.shaderName}' pass '{p.name}'" + (keywords.Count > 0 ? $" [{string.Join(" ", keywords)}]" : "");
        var program = new GlProgram { Label = label };
        var vs = CompileStage(Gl.VERTEX_SHADER, InjectDefines(p.VertexSource, keywords), out var vlog);
        var fs = CompileStage(Gl.FRAGMENT_SHADER, InjectDefines(p.FragmentSource, keywords), out var flog);
        // Both stages have been tried by now, so the one that succeeded must be deleted here. When
        // both fail, only the vertex log is reported.
        if (vs == 0 || fs == 0)
        {
            if (vs != 0) Gl.DeleteShader(vs);
            if (fs != 0) Gl.DeleteShader(fs);
            program.Error = $"{label}: {(vs == 0 ? "vertex" : "fragment")} stage does not compile: {(vs == 0 ? vlog : flog).Trim()}";
            return program;
        }
        var id = Gl.CreateProgram();
        Gl.AttachShader(id, vs);
        Gl.AttachShader(id, fs);
        // Attribute bindings take effect at link time, so they must be set before LinkProgram. GL
        // reads the name as a C string, hence the added zero byte.
        for (var i = 0; i < Attributes.Length; i++)
        {
            var bytes = Encoding.ASCII.GetBytes(Attributes[i] + "\0");
            fixed (byte* b = bytes) Gl.BindAttribLocation(id, (uint)i, b);
        }
        Gl.LinkProgram(id);
        // Attached shaders are only marked for deletion here; GL frees them together with the
        // program.
        Gl.DeleteShader(vs);
        Gl.DeleteShader(fs);
        int ok;
        Gl.GetProgramiv(id, Gl.LINK_STATUS, &ok);
        if (ok == 0)
        {
            program.Error = $"{label}: does not link: {InfoLog(id, program: true).Trim()}";
            Gl.DeleteProgram(id);
            return program;
        }
        program.Id = id;
        ListUniforms(program, label);
        return program;
    }

    /// <summary>
    /// Fills Uniforms and ObjectToWorld of a linked program. Units are counted over samplers alone:
    /// a sampler, a float and a second sampler get units 0, 0 and 1, where the float's 0 has no
    /// meaning.
    /// </summary>
    private static void ListUniforms(GlProgram program, string label)
    {
        var id = program.Id;
        int count;
        Gl.GetProgramiv(id, Gl.ACTIVE_UNIFORMS, &count);
        var list = new List<GlUniform>();
        var name = stackalloc byte[256];
        var unit = 0;
        for (uint i = 0; i < count; i++)
        {
            int len, size;
            uint type;
            Gl.GetActiveUniform(id, i, 256, &len, &size, &type, name);
            var n = Encoding.ASCII.GetString(name, len);
            // GL reports an array as "name[0]"; the suffix is cut so that lookups by the plain
            // name find it.
            if (n.EndsWith("[0]", StringComparison.Ordinal)) n = n[..^3];
            if (n.StartsWith("gl_", StringComparison.Ordinal)) continue;
            var bytes = Encoding.ASCII.GetBytes(n + "\0");
            int loc;
            fixed (byte* b = bytes) loc = Gl.GetUniformLocation(id, b);
            // Active uniforms inside a uniform block have no location and cannot be set one by
            // one.
            if (loc < 0) continue;
            if (n == BuiltinIds.ObjectToWorldName)
            {
                program.ObjectToWorld = loc;
                list.Add(new GlUniform { Name = n, NameId = BuiltinIds.ObjectToWorld, Location = -1, Type = 0, Size = size });
                continue;
            }
            var isSampler = type is Gl.SAMPLER_2D or Gl.SAMPLER_2D_SHADOW or Gl.SAMPLER_2D_MULTISAMPLE;
            // Samplers may use units 0 to ScratchUnit - 1. One more turns the linked program into
            // a failed one, with Id back at 0 so that it is not deleted twice.
            if (isSampler && unit >= GlTextureCache.ScratchUnit)
            {
                Gl.DeleteProgram(id);
                program.Id = 0;
                program.Error = $"{label}: samples more than {GlTextureCache.ScratchUnit} textures.";
                return;
            }
            list.Add(new GlUniform { Name = n, NameId = Shader.PropertyToID(n), Location = loc, Type = type, Size = size, Unit = isSampler ? unit++ : 0 });
        }
        // The object matrix is set apart from the others; keep it listed for lookups but never in the value loop.
        program.Uniforms = list.Where(u => u.Location >= 0).ToArray();
        // Location -1 marks the entry as not settable through the list, while HasUniform still
        // finds the name; the real location is in ObjectToWorld.
        if (program.ObjectToWorld >= 0) program.Uniforms = program.Uniforms.Append(new GlUniform { Name = BuiltinIds.ObjectToWorldName, Location = -1, Type = 0 }).ToArray();
    }

    /// <summary>
    /// Returns the shader id, or 0 with the log filled in after deleting the failed shader.
    /// </summary>
    private static uint CompileStage(uint stage, string source, out string log)
    {
        var id = Gl.CreateShader(stage);
        var bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* b = bytes)
        {
            var ptr = b;
            // The length counts UTF-8 bytes, not characters, and is passed explicitly because the
            // array has no terminating zero.
            var len = bytes.Length;
            Gl.ShaderSource(id, 1, &ptr, &len);
        }
        Gl.CompileShader(id);
        int ok;
        Gl.GetShaderiv(id, Gl.COMPILE_STATUS, &ok);
        if (ok != 0)
        {
            log = "";
            return id;
        }
        log = InfoLog(id, program: false);
        Gl.DeleteShader(id);
        return 0;
    }

    private static string InfoLog(uint id, bool program)
    {
        int len;
        if (program) Gl.GetProgramiv(id, Gl.INFO_LOG_LENGTH, &len);
        else Gl.GetShaderiv(id, Gl.INFO_LOG_LENGTH, &len);
        // The reported length includes the terminating zero, so 1 means an empty log.
        if (len <= 1) return "(no log)";
        var buf = new byte[len];
        fixed (byte* b = buf)
        {
            if (program) Gl.GetProgramInfoLog(id, len, &len, b);
            else Gl.GetShaderInfoLog(id, len, &len, b);
        }
        return Encoding.UTF8.GetString(buf, 0, Math.Max(0, len));
    }
}
