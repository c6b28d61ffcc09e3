namespace Knockabout.Engine.Tests.Services;

/// <summary>A table of cases with pipes and devices, reported skipped where they cannot be made.</summary>
public sealed class OddFilesTheoryAttribute : TheoryAttribute
{
    public OddFilesTheoryAttribute()
    {
        if (OddFiles.Missing is { } why)
            Skip = why;
    }
}
