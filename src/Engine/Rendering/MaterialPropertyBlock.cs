/*
 * Wraps a property sheet of its own and passes each call on to it, turning names into ids first.
 * Colours are stored as vectors and integers as floats, the same layout Material uses, so the two
 * sheets can be matched by id. Unlike Material it has no version counter, so a change here is not
 * signalled.
 */
using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Per-renderer values that override the material's without copying it.</summary>
public sealed class MaterialPropertyBlock
{
    internal PropertySheet Sheet { get; } = new();

    public bool IsEmpty => Sheet.IsEmpty;
    public void Clear() => Sheet.Clear();

    public void SetFloat(int id, float v) => Sheet.SetFloat(id, v);
    public void SetFloat(string name, float v) => Sheet.SetFloat(Shader.PropertyToID(name), v);
    public void SetInt(int id, int v) => Sheet.SetFloat(id, v);
    /// <summary>
    /// Shares its entry with SetVector under the same id, so GetVector can read back a colour.
    /// </summary>
    public void SetColor(int id, Color c) => Sheet.SetVector(id, c.ToVector4());
    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToID(name), c);
    public void SetVector(int id, Vector4 v) => Sheet.SetVector(id, v);
    public void SetVector(string name, Vector4 v) => SetVector(Shader.PropertyToID(name), v);
    public void SetMatrix(int id, Matrix4x4 m) => Sheet.SetMatrix(id, m);
    public void SetTexture(int id, Texture2D t) => Sheet.SetTexture(id, TextureRef.Of(t));
    public void SetVectorArray(int id, Vector4[] values) => Sheet.SetVectorArray(id, values);

    /// <summary>
    /// Unset values read as zero, or as clear for colours; HasProperty tells unset from a stored
    /// zero.
    /// </summary>
    public float GetFloat(int id) => Sheet.TryGetFloat(id, out var v) ? v : 0f;
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => Sheet.TryGetVector(id, out var v) ? v : default;
    public Color GetColor(int id) => Sheet.TryGetVector(id, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Clear;
    public bool HasProperty(int id) => Sheet.Has(id);
}
