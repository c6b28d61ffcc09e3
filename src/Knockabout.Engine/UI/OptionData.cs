using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>One entry of a drop-down list: a text, an image, or both.</summary>
public sealed record OptionData(string text, Texture2D? image = null);
