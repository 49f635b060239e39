/*
 * Wrap choices for Texture2D, which starts at Clamp although Repeat is zero.
 */
namespace Morrowfen.Engine;

public enum TextureWrapMode { Repeat, Clamp }
