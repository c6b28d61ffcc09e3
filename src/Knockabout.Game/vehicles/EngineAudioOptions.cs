namespace Knockabout.Game.Vehicles;

/// <summary>One looping engine clip, or four crossfaded by revs and throttle.</summary>
public enum EngineAudioOptions
{
    Simple = 0,
    FourChannel = 1,
}
