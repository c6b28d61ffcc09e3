namespace Knockabout.Game.Core;

/// <summary>Tags a spawnable object or template with its kind.</summary>
public sealed class CreatbleObject : Behaviour
{
    public Type _type;

    public Type TypeObject => _type;
}
