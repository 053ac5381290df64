using Versefold.Platform.Core;

namespace Versefold.Platform.Runners;

/// <summary>Runs the frame loop with no window and no GL, on a fixed step, as fast as it goes.</summary>
public sealed class HeadlessRunner
{
    public const float DefaultStep = 1f / 60f;

    public HeadlessRunner(float step = DefaultStep) => Step = step;

    public float Step { get; }

    public int Run(Engine engine, IFrameDriver driver, int maxFrames = int.MaxValue)
    {
        engine.FixedStep = true;
        engine.HasGraphics = false;
        for (var i = 0; i < maxFrames && driver.BeforeFrame(engine); i++)
        {
            // No window: only a script's input, read the way the window runner reads it.
            var input = new RawInputFrame();
            WindowInput.AddScripted(input);
            if (input.CloseRequested && !driver.AsksBeforeClosing)
                break;
            WindowInput.Apply(input);
            engine.Step(Step);
            driver.BeforePresent(engine);
        }
        return driver.ExitCode;
    }
}
