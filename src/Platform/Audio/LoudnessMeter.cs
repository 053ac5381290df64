namespace Versefold.Platform.Audio;

/// <summary>
/// The loudness of what has been playing: the RMS level of the output mix (both channels) over
/// the last three seconds, measured in 50 ms blocks. Blocks quieter than −70 dBFS are left out
/// (silence between songs or before playback does not drag the level down), and with no block
/// above that gate the level reads as the gate itself.
/// </summary>
internal sealed class LoudnessMeter
{
    public const int BlockFrames = AudioMixer.SampleRate / 20;
    public const int Blocks = 60;
    public const double GateRms = 3.1622776601683795e-4; // −70 dBFS

    private readonly double[] _blockPower = new double[Blocks];
    private int _nextBlock;
    private int _filledBlocks;
    private double _partialSum;
    private int _partialFrames;
    private double _gatedSum;
    private int _gatedCount;

    /// <summary>RMS of the gated blocks in the window, never below the gate.</summary>
    public double Rms { get; private set; } = GateRms;

    public void Add(ReadOnlySpan<float> interleaved)
    {
        for (var i = 0; i + 1 < interleaved.Length; i += 2)
        {
            _partialSum += (double)interleaved[i] * interleaved[i] + (double)interleaved[i + 1] * interleaved[i + 1];
            if (++_partialFrames == BlockFrames)
                CloseBlock();
        }
        Rms = Math.Sqrt(CurrentPower());
    }

    private void CloseBlock()
    {
        var power = _partialSum / (2.0 * BlockFrames);
        _partialSum = 0;
        _partialFrames = 0;
        if (_filledBlocks == Blocks)
            Forget(_blockPower[_nextBlock]);
        else
            _filledBlocks++;
        _blockPower[_nextBlock] = power;
        if (power > GateRms * GateRms)
        {
            _gatedSum += power;
            _gatedCount++;
        }
        _nextBlock = (_nextBlock + 1) % Blocks;
    }

    private void Forget(double power)
    {
        if (power <= GateRms * GateRms)
            return;
        _gatedSum -= power;
        _gatedCount--;
        if (_gatedCount == 0)
            _gatedSum = 0; // no drift left behind by the running sum
    }

    private double CurrentPower()
    {
        var sum = _gatedSum;
        var count = _gatedCount;
        // The block still filling counts once it holds sound, so the level is right from the first frame.
        if (_partialFrames > 0)
        {
            var partial = _partialSum / (2.0 * _partialFrames);
            if (partial > GateRms * GateRms)
            {
                sum += partial;
                count++;
            }
        }
        return count == 0 ? GateRms * GateRms : Math.Max(sum / count, GateRms * GateRms);
    }
}
