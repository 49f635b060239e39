/*
 * Holds OpenGL functions as static unmanaged pointers, next to the enum values passed to them.
 * Load has to run with a GL context current before any pointer is called; it copies each address
 * out of raylib's loader and sets Loaded last, so later calls return at once. WaitIdle loads for
 * itself, while GlExecutor calls Load in its constructor. Nothing checks the signatures at run
 * time, so a field's type, the cast in Load and the GL name have to agree.
 */
using System.Runtime.InteropServices;

namespace Morrowfen.Backend;

/// <summary>
/// The few OpenGL 3.3 entry points rlgl does not wrap (framebuffer objects with multisampling, blits, shader
/// logs, raw draws, read-back). They are the function pointers raylib's own GL loader filled in when the
/// window opened, read from the raylib library's exports.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// The executor picks UNSIGNED_SHORT or UNSIGNED_INT for a draw from the mesh's Index32 flag; a
    /// wrong choice would misread the index buffer.
    /// </summary>
    public const uint TRIANGLES = 0x0004, UNSIGNED_SHORT = 0x1403, UNSIGNED_INT = 0x1405, FLOAT = 0x1406, INT = 0x1404, BOOL = 0x8B56, UNSIGNED_BYTE = 0x1401;
    /// <summary>
    /// Type codes as GetActiveUniform reports them. A sampler uniform is set through Uniform1i with
    /// a texture unit number, not with a texture name.
    /// </summary>
    public const uint FLOAT_VEC2 = 0x8B50, FLOAT_VEC3 = 0x8B51, FLOAT_VEC4 = 0x8B52, FLOAT_MAT4 = 0x8B5C, SAMPLER_2D = 0x8B5E, SAMPLER_2D_SHADOW = 0x8B62, SAMPLER_2D_MULTISAMPLE = 0x9108;
    /// <summary>
    /// FRAMEBUFFER binds for reading and drawing at once. The READ and DRAW targets bind
    /// separately, which a copy between two framebuffers needs.
    /// </summary>
    public const uint FRAMEBUFFER = 0x8D40, READ_FRAMEBUFFER = 0x8CA8, DRAW_FRAMEBUFFER = 0x8CA9, RENDERBUFFER = 0x8D41, FRAMEBUFFER_COMPLETE = 0x8CD5;
    public const uint COLOR_ATTACHMENT0 = 0x8CE0, DEPTH_ATTACHMENT = 0x8D00;
    /// <summary>
    /// Unit n is TEXTURE0 + n, so unit 3 is 0x84C3. A texture name keeps the target of its first
    /// bind and cannot move between the plain and the multisample one.
    /// </summary>
    public const uint TEXTURE_2D = 0x0DE1, TEXTURE_2D_MULTISAMPLE = 0x9100, TEXTURE0 = 0x84C0;
    public const uint TEXTURE_MIN_FILTER = 0x2801, TEXTURE_MAG_FILTER = 0x2800, TEXTURE_WRAP_S = 0x2802, TEXTURE_WRAP_T = 0x2803, TEXTURE_BASE_LEVEL = 0x813C;
    /// <summary>
    /// With this set to NONE a depth texture gives plain depth values; a shadow sampler needs
    /// comparison switched on.
    /// </summary>
    public const uint TEXTURE_COMPARE_MODE = 0x884C;
    /// <summary>
    /// These are int because TexParameteri takes its value as int; BlitFramebuffer wants uint,
    /// hence the cast in GlExecutor.EndFrame. The MIPMAP filters are valid for minification only.
    /// </summary>
    public const int NEAREST = 0x2600, LINEAR = 0x2601, LINEAR_MIPMAP_LINEAR = 0x2703, NEAREST_MIPMAP_NEAREST = 0x2700, REPEAT = 0x2901, CLAMP_TO_EDGE = 0x812F;
    /// <summary>
    /// RGBA and RED describe pixel data in memory, while RGBA8, R8 and RGBA16F are sized storage
    /// formats. TexImage2D takes the storage format third and the memory format seventh.
    /// </summary>
    public const uint RGBA = 0x1908, RGBA8 = 0x8058, R8 = 0x8229, RED = 0x1903, RGBA16F = 0x881A, HALF_FLOAT = 0x140B;
    public const uint DEPTH_COMPONENT = 0x1902, DEPTH_COMPONENT16 = 0x81A5, DEPTH_COMPONENT24 = 0x81A6, DEPTH_COMPONENT32F = 0x8CAC;
    /// <summary>
    /// Bit flags, so one Clear can take several: colour and depth together are 0x4100.
    /// </summary>
    public const uint COLOR_BUFFER_BIT = 0x4000, DEPTH_BUFFER_BIT = 0x0100;
    public const uint DEPTH_TEST = 0x0B71, CULL_FACE = 0x0B44, BLEND = 0x0BE2, MULTISAMPLE = 0x809D, SCISSOR_TEST = 0x0C11;
    public const uint FRONT = 0x0404, BACK = 0x0405, NONE = 0;
    public const uint FUNC_ADD = 0x8006;
    /// <summary>
    /// GL aligns pixel rows to 4 bytes by default: a row of 5 one-byte texels is taken as 8 bytes
    /// unless UNPACK_ALIGNMENT is set to 1.
    /// </summary>
    public const uint MAX_SAMPLES = 0x8D57, PACK_ALIGNMENT = 0x0D05, UNPACK_ALIGNMENT = 0x0CF5;
    /// <summary>
    /// INFO_LOG_LENGTH counts the closing null byte. ACTIVE_UNIFORMS gives the upper bound for the
    /// index passed to GetActiveUniform.
    /// </summary>
    public const uint VERTEX_SHADER = 0x8B31, FRAGMENT_SHADER = 0x8B30, COMPILE_STATUS = 0x8B81, LINK_STATUS = 0x8B82, INFO_LOG_LENGTH = 0x8B84, ACTIVE_UNIFORMS = 0x8B86;
    /// <summary>
    /// The ELEMENT_ARRAY_BUFFER binding is stored in the current vertex array object, so the vertex
    /// array must be bound before the index buffer.
    /// </summary>
    public const uint ARRAY_BUFFER = 0x8892, ELEMENT_ARRAY_BUFFER = 0x8893, STATIC_DRAW = 0x88E4, STREAM_DRAW = 0x88E0;

    /// <summary>
    /// With an index buffer bound, the pointer is a byte offset into it and not a memory address.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<uint, int, uint, void*, void> DrawElements;
    public static delegate* unmanaged[Cdecl]<uint, int, int, void> DrawArrays;
    /// <summary>
    /// Each takes a count and a pointer to that many names, so a single name can live in a local
    /// variable. The Delete functions ignore the name 0.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<int, uint*, void> GenFramebuffers, DeleteFramebuffers, GenRenderbuffers, DeleteRenderbuffers, GenTextures, DeleteTextures,
        GenVertexArrays, DeleteVertexArrays, GenBuffers, DeleteBuffers;
    /// <summary>
    /// The target comes first, then the name. Name 0 unbinds, except that framebuffer 0 is the
    /// window itself.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<uint, uint, void> BindFramebuffer, BindRenderbuffer, BindTexture, BindBuffer;
    /// <summary>
    /// CompileShader and LinkProgram return nothing; a failure shows only when COMPILE_STATUS or
    /// LINK_STATUS is queried afterwards.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<uint, void> BindVertexArray, ActiveTexture, Enable, Disable, DepthFunc, CullFace, Clear, DrawBuffer, ReadBuffer, UseProgram, DeleteShader, DeleteProgram, CompileShader, LinkProgram;
    public static delegate* unmanaged[Cdecl]<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
    /// <summary>
    /// The last byte asks for fixed sample locations, which GL requires when the texture shares a
    /// framebuffer with a multisampled renderbuffer.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<uint, int, uint, int, int, byte, void> TexImage2DMultisample;
    public static delegate* unmanaged[Cdecl]<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged[Cdecl]<uint, uint, uint, uint, int, void> FramebufferTexture2D;
    /// <summary>
    /// Returns FRAMEBUFFER_COMPLETE when the bound framebuffer can be drawn to, otherwise a code
    /// for the reason.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<uint, uint> CheckFramebufferStatus;
    /// <summary>
    /// Both rectangles are given as corners (x0, y0, x1, y1), not as sizes. Depth can be copied
    /// with NEAREST only.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    /// <summary>
    /// A null data pointer reserves storage and leaves its contents undefined.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
    public static delegate* unmanaged[Cdecl]<uint, uint, int, void> TexParameteri;
    public static delegate* unmanaged[Cdecl]<uint, void> GenerateMipmap;
    public static delegate* unmanaged[Cdecl]<int, int, int, int, void> Viewport;
    public static delegate* unmanaged[Cdecl]<float, float, float, float, void> ClearColor;
    public static delegate* unmanaged[Cdecl]<double, void> ClearDepth;
    /// <summary>
    /// The byte is a GL boolean, 0 or 1. With 0, Clear leaves the depth buffer untouched as well.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<byte, void> DepthMask;
    public static delegate* unmanaged[Cdecl]<byte, byte, byte, byte, void> ColorMask;
    public static delegate* unmanaged[Cdecl]<uint, uint, void> BlendFunc;
    public static delegate* unmanaged[Cdecl]<uint, void> BlendEquation;
    public static delegate* unmanaged[Cdecl]<uint, int*, void> GetIntegerv;
    /// <summary>
    /// Reads from the framebuffer bound to READ_FRAMEBUFFER, and lays out rows by PACK_ALIGNMENT.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<int, int, int, int, uint, uint, void*, void> ReadPixels;
    public static delegate* unmanaged[Cdecl]<uint, int, void> PixelStorei;
    public static delegate* unmanaged[Cdecl]<uint, uint> CreateShader;
    public static delegate* unmanaged[Cdecl]<uint> CreateProgram;
    /// <summary>
    /// Takes an array of strings with their lengths; a null length array means that each string
    /// ends in a null byte.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<uint, int, byte**, int*, void> ShaderSource;
    public static delegate* unmanaged[Cdecl]<uint, uint, int*, void> GetShaderiv, GetProgramiv;
    public static delegate* unmanaged[Cdecl]<uint, int, int*, byte*, void> GetShaderInfoLog, GetProgramInfoLog;
    public static delegate* unmanaged[Cdecl]<uint, uint, void> AttachShader;
    /// <summary>
    /// Takes effect at the next LinkProgram, so it must be called before linking.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<uint, uint, byte*, void> BindAttribLocation;
    /// <summary>
    /// The outputs are, in order, name length, array size, type and name.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<uint, uint, int, int*, int*, uint*, byte*, void> GetActiveUniform;
    /// <summary>
    /// Gives -1 for a name that is not an active uniform, including one the shader compiler removed
    /// as unused.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<uint, byte*, int> GetUniformLocation;
    /// <summary>
    /// The uniform setters write to the program in use, so UseProgram has to come first.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<int, int, void> Uniform1i;
    public static delegate* unmanaged[Cdecl]<int, float, void> Uniform1f;
    /// <summary>
    /// The count is in vectors, not floats: Uniform4fv with count 2 reads 8 floats.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<int, int, float*, void> Uniform2fv, Uniform3fv, Uniform4fv;
    /// <summary>
    /// The byte is the transpose flag. With 0, the rows of a System.Numerics matrix become the
    /// columns GLSL sees, which turns its row-vector convention into column vectors.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<int, int, byte, float*, void> UniformMatrix4fv;
    /// <summary>
    /// The size is in bytes, and null data reserves the buffer without filling it.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<uint, long, void*, uint, void> BufferData;
    /// <summary>
    /// Records the buffer bound to ARRAY_BUFFER at the time of the call; the pointer is then an
    /// offset into it, and stride 0 means tightly packed.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<uint, int, uint, byte, int, void*, void> VertexAttribPointer;
    public static delegate* unmanaged[Cdecl]<uint, void> EnableVertexAttribArray;
    public static delegate* unmanaged[Cdecl]<void> Finish;
    public static delegate* unmanaged[Cdecl]<uint, int, uint, void*, int, void> DrawElementsInstanced;
    /// <summary>
    /// Divisor 0 advances the attribute per vertex, 1 advances it per instance.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<uint, uint, void> VertexAttribDivisor;

    /// <summary>
    /// Becomes true only after the last pointer is read, so a Load that throws is tried again from
    /// the start by the next call.
    /// </summary>
    public static bool Loaded { get; private set; }

    /// <summary>Waits until the device finished every command (timing).</summary>
    public static void WaitIdle()
    {
        // Lets timing code call this before anything else has loaded the pointers; a current
        // context is still needed.
        Load();
        Finish();
    }

    /// <summary>Reads the entry points; needs a window (a current GL context) first.</summary>
    public static void Load()
    {
        if (Loaded) return;
        // Resolved by way of the Raylib-cs assembly in order to reach the library that opened the
        // window, since only its loader variables have been filled in.
        var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        nint P(string name)
        {
            // The export is a variable holding a function pointer, not the function, so slot is
            // the address of that variable.
            if (!NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot)) throw new InvalidOperationException($"The GL loader has no '{name}'.");
            // One dereference turns the variable's address into the function's address; calling
            // slot itself would jump into data.
            var fn = *(nint*)slot;
            // Zero means the loader has not run or the driver lacks the function. Throwing here
            // names the function instead of failing at some later draw.
            if (fn == 0) throw new InvalidOperationException($"OpenGL function '{name}' is not available (is a window open?).");
            return fn;
        }
        // The compiler cannot compare these casts with the native functions. To add one, declare
        // the field, repeat its type in the cast and pass the full name with its gl prefix.
        DrawElements = (delegate* unmanaged[Cdecl]<uint, int, uint, void*, void>)P("glDrawElements");
        DrawArrays = (delegate* unmanaged[Cdecl]<uint, int, int, void>)P("glDrawArrays");
        GenFramebuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)P("glGenFramebuffers");
        DeleteFramebuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)P("glDeleteFramebuffers");
        GenRenderbuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)P("glGenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)P("glDeleteRenderbuffers");
        GenTextures = (delegate* unmanaged[Cdecl]<int, uint*, void>)P("glGenTextures");
        DeleteTextures = (delegate* unmanaged[Cdecl]<int, uint*, void>)P("glDeleteTextures");
        GenVertexArrays = (delegate* unmanaged[Cdecl]<int, uint*, void>)P("glGenVertexArrays");
        DeleteVertexArrays = (delegate* unmanaged[Cdecl]<int, uint*, void>)P("glDeleteVertexArrays");
        GenBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)P("glGenBuffers");
        DeleteBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)P("glDeleteBuffers");
        BindFramebuffer = (delegate* unmanaged[Cdecl]<uint, uint, void>)P("glBindFramebuffer");
        BindRenderbuffer = (delegate* unmanaged[Cdecl]<uint, uint, void>)P("glBindRenderbuffer");
        BindTexture = (delegate* unmanaged[Cdecl]<uint, uint, void>)P("glBindTexture");
        BindBuffer = (delegate* unmanaged[Cdecl]<uint, uint, void>)P("glBindBuffer");
        BindVertexArray = (delegate* unmanaged[Cdecl]<uint, void>)P("glBindVertexArray");
        ActiveTexture = (delegate* unmanaged[Cdecl]<uint, void>)P("glActiveTexture");
        Enable = (delegate* unmanaged[Cdecl]<uint, void>)P("glEnable");
        Disable = (delegate* unmanaged[Cdecl]<uint, void>)P("glDisable");
        DepthFunc = (delegate* unmanaged[Cdecl]<uint, void>)P("glDepthFunc");
        CullFace = (delegate* unmanaged[Cdecl]<uint, void>)P("glCullFace");
        Clear = (delegate* unmanaged[Cdecl]<uint, void>)P("glClear");
        DrawBuffer = (delegate* unmanaged[Cdecl]<uint, void>)P("glDrawBuffer");
        ReadBuffer = (delegate* unmanaged[Cdecl]<uint, void>)P("glReadBuffer");
        UseProgram = (delegate* unmanaged[Cdecl]<uint, void>)P("glUseProgram");
        DeleteShader = (delegate* unmanaged[Cdecl]<uint, void>)P("glDeleteShader");
        DeleteProgram = (delegate* unmanaged[Cdecl]<uint, void>)P("glDeleteProgram");
        CompileShader = (delegate* unmanaged[Cdecl]<uint, void>)P("glCompileShader");
        LinkProgram = (delegate* unmanaged[Cdecl]<uint, void>)P("glLinkProgram");
        RenderbufferStorageMultisample = (delegate* unmanaged[Cdecl]<uint, int, uint, int, int, void>)P("glRenderbufferStorageMultisample");
        TexImage2DMultisample = (delegate* unmanaged[Cdecl]<uint, int, uint, int, int, byte, void>)P("glTexImage2DMultisample");
        FramebufferRenderbuffer = (delegate* unmanaged[Cdecl]<uint, uint, uint, uint, void>)P("glFramebufferRenderbuffer");
        FramebufferTexture2D = (delegate* unmanaged[Cdecl]<uint, uint, uint, uint, int, void>)P("glFramebufferTexture2D");
        CheckFramebufferStatus = (delegate* unmanaged[Cdecl]<uint, uint>)P("glCheckFramebufferStatus");
        BlitFramebuffer = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, uint, uint, void>)P("glBlitFramebuffer");
        TexImage2D = (delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void>)P("glTexImage2D");
        TexParameteri = (delegate* unmanaged[Cdecl]<uint, uint, int, void>)P("glTexParameteri");
        GenerateMipmap = (delegate* unmanaged[Cdecl]<uint, void>)P("glGenerateMipmap");
        Viewport = (delegate* unmanaged[Cdecl]<int, int, int, int, void>)P("glViewport");
        ClearColor = (delegate* unmanaged[Cdecl]<float, float, float, float, void>)P("glClearColor");
        ClearDepth = (delegate* unmanaged[Cdecl]<double, void>)P("glClearDepth");
        DepthMask = (delegate* unmanaged[Cdecl]<byte, void>)P("glDepthMask");
        ColorMask = (delegate* unmanaged[Cdecl]<byte, byte, byte, byte, void>)P("glColorMask");
        BlendFunc = (delegate* unmanaged[Cdecl]<uint, uint, void>)P("glBlendFunc");
        BlendEquation = (delegate* unmanaged[Cdecl]<uint, void>)P("glBlendEquation");
        GetIntegerv = (delegate* unmanaged[Cdecl]<uint, int*, void>)P("glGetIntegerv");
        ReadPixels = (delegate* unmanaged[Cdecl]<int, int, int, int, uint, uint, void*, void>)P("glReadPixels");
        PixelStorei = (delegate* unmanaged[Cdecl]<uint, int, void>)P("glPixelStorei");
        CreateShader = (delegate* unmanaged[Cdecl]<uint, uint>)P("glCreateShader");
        CreateProgram = (delegate* unmanaged[Cdecl]<uint>)P("glCreateProgram");
        ShaderSource = (delegate* unmanaged[Cdecl]<uint, int, byte**, int*, void>)P("glShaderSource");
        GetShaderiv = (delegate* unmanaged[Cdecl]<uint, uint, int*, void>)P("glGetShaderiv");
        GetProgramiv = (delegate* unmanaged[Cdecl]<uint, uint, int*, void>)P("glGetProgramiv");
        GetShaderInfoLog = (delegate* unmanaged[Cdecl]<uint, int, int*, byte*, void>)P("glGetShaderInfoLog");
        GetProgramInfoLog = (delegate* unmanaged[Cdecl]<uint, int, int*, byte*, void>)P("glGetProgramInfoLog");
        AttachShader = (delegate* unmanaged[Cdecl]<uint, uint, void>)P("glAttachShader");
        BindAttribLocation = (delegate* unmanaged[Cdecl]<uint, uint, byte*, void>)P("glBindAttribLocation");
        GetActiveUniform = (delegate* unmanaged[Cdecl]<uint, uint, int, int*, int*, uint*, byte*, void>)P("glGetActiveUniform");
        GetUniformLocation = (delegate* unmanaged[Cdecl]<uint, byte*, int>)P("glGetUniformLocation");
        Uniform1i = (delegate* unmanaged[Cdecl]<int, int, void>)P("glUniform1i");
        Uniform1f = (delegate* unmanaged[Cdecl]<int, float, void>)P("glUniform1f");
        Uniform2fv = (delegate* unmanaged[Cdecl]<int, int, float*, void>)P("glUniform2fv");
        Uniform3fv = (delegate* unmanaged[Cdecl]<int, int, float*, void>)P("glUniform3fv");
        Uniform4fv = (delegate* unmanaged[Cdecl]<int, int, float*, void>)P("glUniform4fv");
        UniformMatrix4fv = (delegate* unmanaged[Cdecl]<int, int, byte, float*, void>)P("glUniformMatrix4fv");
        BufferData = (delegate* unmanaged[Cdecl]<uint, long, void*, uint, void>)P("glBufferData");
        VertexAttribPointer = (delegate* unmanaged[Cdecl]<uint, int, uint, byte, int, void*, void>)P("glVertexAttribPointer");
        EnableVertexAttribArray = (delegate* unmanaged[Cdecl]<uint, void>)P("glEnableVertexAttribArray");
        Finish = (delegate* unmanaged[Cdecl]<void>)P("glFinish");
        DrawElementsInstanced = (delegate* unmanaged[Cdecl]<uint, int, uint, void*, int, void>)P("glDrawElementsInstanced");
        VertexAttribDivisor = (delegate* unmanaged[Cdecl]<uint, uint, void>)P("glVertexAttribDivisor");
        Loaded = true;
    }
}
