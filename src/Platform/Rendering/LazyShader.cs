using Raylib_cs;
using Versefold.Platform.Core;

namespace Versefold.Platform.Rendering;

/// <summary>
/// A fragment shader compiled the first time it is asked for. One that does not compile is not
/// tried again: <paramref name="whenRefused"/> is logged once and the caller draws another way.
/// </summary>
internal sealed class LazyShader(string fragmentSource, string whenRefused)
{
    private Shader _shader;
    private bool _refused;

    /// <summary>The compiled shader; null where this GL refuses it. On the frame thread.</summary>
    public Shader? Get()
    {
        if (_refused)
            return null;
        if (_shader.Id != 0)
            return _shader;
        var shader = Raylib.LoadShaderFromMemory(null, fragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _refused = true;
            Log.Info(whenRefused);
            return null;
        }
        return _shader = shader;
    }
}
