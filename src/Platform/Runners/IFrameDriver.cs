using Versefold.Platform.Core;

namespace Versefold.Platform.Runners;

/// <summary>What drives a runner from outside the system: a script, the command line, a test.</summary>
public interface IFrameDriver
{
    /// <summary>Called before each frame; false ends the run.</summary>
    bool BeforeFrame(Engine engine);

    /// <summary>Called after the frame has drawn, before it is presented (screenshots happen here).</summary>
    void BeforePresent(Engine engine) { }

    /// <summary>
    /// A close request (the window's close button) goes to the system as input, to be asked
    /// about; otherwise it ends the run.
    /// </summary>
    bool AsksBeforeClosing => false;

    /// <summary>The exit code once the run ends.</summary>
    int ExitCode => 0;
}
