/*
 * Blurs a render texture along one axis per call: RaylibGraphics.Blur runs Pass horizontally into
 * a scratch target, then vertically into the destination. The constructor compiles the shader, and
 * Pass draws through the graphics' quad batch. If compiling fails, IsValid is false and the caller
 * copies the picture unblurred.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Raylib_cs;
using EngineRenderTexture = Brellin.Engine.Assets.RenderTexture;

namespace Brellin.Engine.Raylib;

/// <summary>One direction of a separable 9-tap Gaussian; two passes make the blur.</summary>
internal sealed class BlurShader : IDisposable
{
    /// <summary>
    /// The centre weight plus twice the other four comes to about 1, so overall brightness holds.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 blurStep;
        void main()
        {
            float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec4 sum = texture(texture0, fragTexCoord) * w[0];
            for (int i = 1; i < 5; i++)
            {
                sum += texture(texture0, fragTexCoord + blurStep * float(i)) * w[i];
                sum += texture(texture0, fragTexCoord - blurStep * float(i)) * w[i];
            }
            finalColor = sum * fragColor;
        }
        """;

    private readonly Shader _shader;
    private readonly BatchShader _program;
    private readonly int _stepLocation;

    public BlurShader()
    {
        _program = BatchShader.Load(Fragment, out _shader);
        IsValid = _program.IsValid;
        if (IsValid) _stepLocation = Raylib_cs.Raylib.GetShaderLocation(_shader, "blurStep");
        else Brellin.Engine.Diagnostics.EngineLog.Warning("Graphics: the blur shader did not compile; blur layers show unblurred");
    }

    public bool IsValid { get; }

    /// <summary>
    /// The step is in texture coordinates: radius 16 at width 400 gives 2 / 400 = 0.005, putting
    /// the outermost taps 8 texels away.
    /// </summary>
    public void Pass(RaylibGraphics graphics, EngineRenderTexture source, EngineRenderTexture destination, Vector2 step)
    {
        graphics.PushRenderTarget(destination, new Brellin.Engine.Core.Color(0, 0, 0, 0));
        graphics.UseShader(_program);
        Raylib_cs.Raylib.SetShaderValue(_shader, _stepLocation, step, ShaderUniformDataType.Vec2);
        graphics.DrawFullTarget(source, destination.Width, destination.Height);
        // Switching shaders flushes the batch, so the queued quad is drawn here, while the blur
        // program and destination still apply.
        graphics.UseShader(null);
        graphics.PopRenderTarget();
    }

    public void Dispose()
    {
        if (IsValid) Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
