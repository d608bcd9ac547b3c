namespace Emberstaff.Tests.EndToEnd;

/// <summary>
/// A test that needs a (virtual) display and the X tools. On a developer machine without them it is skipped with
/// the reason; under CI (the CI variable set) it runs and fails instead, so a broken set-up is never hidden.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Tools.UnderCi && Tools.MissingForWindowTest() is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A theory that needs the window's tools, skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Tools.UnderCi && Tools.MissingForWindowTest() is { } reason)
        {
            Skip = reason;
        }
    }
}
