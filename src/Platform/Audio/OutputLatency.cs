namespace Versefold.Platform.Audio;

/// <summary>
/// In real time, how long after the mixer mixes a sound it is heard (what the sink and the device
/// hold), and how long after that mix the picture reacting to it is on the screen, both smoothed
/// over about twenty frames. Sound is taken as heard no sooner than the picture shows it, as on
/// the fixed step; where the device holds more than that, the spectrum reads that much older
/// output, so a flash is drawn as its kick is heard and not before.
/// <para>
/// The picture's delay: a frame mixes what fell due during the frame before (half a frame old on
/// average), the effect's first value is drawn by the next frame (<see cref="AudioMixer.PictureDelaySteps"/>
/// frames in all, as on the fixed step), and that frame's picture is done only when its work up to
/// the end of the frame is, which on the fixed step takes no clock time but in real time takes
/// most of a busy frame. Measured over a click track in a real-time export on a loaded machine
/// (frames of 45–100 ms), leaving the work out put flashes a mean of 94 ms after their kicks.
/// </para>
/// </summary>
internal sealed class OutputLatency
{
    private const double Smoothing = 0.05;

    private double _heard = -1;
    private double _frameSeconds = -1;
    private double _workSeconds;

    /// <summary>Frames from the end of the newest mix until it is heard.</summary>
    public int HeardFrames => (int)Math.Round(Math.Max(_heard, PictureFrames));

    /// <summary>Frames from the end of the newest mix until a picture reacting to it is shown.</summary>
    public int PictureFrames => (int)Math.Round((AudioMixer.PictureDelaySteps * _frameSeconds + _workSeconds) * AudioMixer.SampleRate);

    /// <summary>How much older than the newest mix the output the spectrum reads should be.</summary>
    public int SpectrumDelayFrames => HeardFrames - PictureFrames;

    /// <summary>
    /// Takes one frame's figures: what the sink holds after its mix, the frame's length, and the
    /// time from the mix to the end of the frame before (its picture's work).
    /// </summary>
    public void Measure(int sinkFrames, double frameSeconds, double workSeconds)
    {
        _workSeconds = _frameSeconds < 0 ? workSeconds : _workSeconds + Smoothing * (workSeconds - _workSeconds);
        _heard = _heard < 0 ? sinkFrames : _heard + Smoothing * (sinkFrames - _heard);
        _frameSeconds = _frameSeconds < 0 ? frameSeconds : _frameSeconds + Smoothing * (frameSeconds - _frameSeconds);
    }
}
