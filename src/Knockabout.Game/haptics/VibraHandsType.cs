/*
 * Picks a configured pulse length; VibraHands.Play(int) casts raw numbers to these values.
 */
namespace VibratorUtil;

public enum VibraHandsType
{
    EASY = 0,
    MEDIUM = 1,
    HIGHT = 2,
}
