using System.Runtime.CompilerServices;
namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// Attack–decay–sustain–release envelope, stepped once per sample. Attack is linear (a clean onset);
/// decay and release are exponential, which is how struck and plucked things fade.
/// </summary>
public struct Adsr
{
    private const float Silence = 1e-4f;
    private readonly float _attackStep;
    private readonly float _decayCoef;
    private readonly float _releaseCoef;
    private readonly float _sustain;
    private int _stage;

    public Adsr(float attack, float decay, float sustain, float release, int sampleRate = PcmSound.DefaultSampleRate)
    {
        _attackStep = attack <= 0f ? 1f : 1f / (attack * sampleRate);
        // the time constants are a quarter of the stated times, so a stage is ~98 % done when its time is up
        _decayCoef = Coef(decay / 4f, sampleRate);
        _releaseCoef = Coef(release / 4f, sampleRate);
        _sustain = Math.Clamp(sustain, 0f, 1f);
        Level = 0f;
        _stage = 0;
    }

    public float Level { get; private set; }

    public readonly bool Finished => _stage == 3 && Level <= Silence;

    private static float Coef(float seconds, int sampleRate) =>
        seconds <= 0f ? 0f : MathF.Exp(-1f / (seconds * sampleRate));

    /// <summary>Lets go of the key: the release starts from wherever the envelope is.</summary>
    public void Release() => _stage = 3;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        switch (_stage)
        {
            case 0:
                Level += _attackStep;
                if (Level >= 1f)
                {
                    Level = 1f;
                    _stage = 1;
                }
                break;
            case 1:
                Level = _sustain + (Level - _sustain) * _decayCoef;
                break;
            default:
                Level *= _releaseCoef;
                if (Level < Silence)
                    Level = 0f;
                break;
        }
        return Level;
    }
}
