/*
 * Holds the result of compiling one shader variant: either a linked program id with its uniform
 * list, or an error text that makes Failed true.
 */
using System.Numerics;
using Morrowfen.Engine;
using Raylib_cs;
using Shader = Morrowfen.Engine.Shader;
using Mesh = Morrowfen.Engine.Mesh;
using Texture2D = Morrowfen.Engine.Texture2D;
using Material = Morrowfen.Engine.Material;
using Color = Morrowfen.Engine.Color;

namespace Morrowfen.Backend;

/// <summary>A linked program for one pass and keyword variant, with its active uniforms.</summary>
internal sealed class GlProgram
{
    /// <summary>
    /// Stays 0 when compiling or linking failed.
    /// </summary>
    public uint Id;
    public string? Error;
    public GlUniform[] Uniforms = Array.Empty<GlUniform>();
    /// <summary>
    /// Location of the object matrix, kept apart from the Uniforms entries; -1 when the program
    /// does not use it.
    /// </summary>
    public int ObjectToWorld = -1;
    public bool Failed => Error is not null;
    public string Label = "";

    public bool HasUniform(string name) => Uniforms.Any(u => u.Name == name);
}
