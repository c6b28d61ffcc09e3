/*
 * Lists the type names an action's JSON may use, case included.
 */
namespace Knockabout.Engine.Input;

public enum InputActionType
{
    Value,
    Button,
    PassThrough,
}
