namespace Versefold.Platform.Audio;

/// <summary>
/// In real time, how long after the mixer mixes a sound it is heard (what the sink and the device
/// hold), and how long after that mix the picture reacting to it is on the screen
/// (<see cref="AudioMixer.PictureDelaySteps"/> frames), both smoothed over about half a second.
/// Sound is taken as heard no sooner than the picture shows it, as on the fixed step; where the
/// device holds more than that, the spectrum reads that much older output, so a flash is drawn as
/// its kick is heard and not before.
/// </summary>
internal sealed class OutputLatency
{
    private const double Smoothing = 0.05;

    private double _heard = -1;
    private double _frameSeconds = -1;

    /// <summary>Frames from the end of the newest mix until it is heard.</summary>
    public int HeardFrames => (int)Math.Round(Math.Max(_heard, PictureFrames));

    /// <summary>Frames from the end of the newest mix until a picture reacting to it is shown.</summary>
    public int PictureFrames => (int)Math.Round(AudioMixer.PictureDelaySteps * _frameSeconds * AudioMixer.SampleRate);

    /// <summary>How much older than the newest mix the output the spectrum reads should be.</summary>
    public int SpectrumDelayFrames => HeardFrames - PictureFrames;

    /// <summary>Takes one frame's figures: what the sink holds after its mix, and the frame's length.</summary>
    public void Measure(int sinkFrames, double frameSeconds)
    {
        _heard = _heard < 0 ? sinkFrames : _heard + Smoothing * (sinkFrames - _heard);
        _frameSeconds = _frameSeconds < 0 ? frameSeconds : _frameSeconds + Smoothing * (frameSeconds - _frameSeconds);
    }
}
