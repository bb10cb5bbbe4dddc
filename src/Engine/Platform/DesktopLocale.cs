namespace Tumblo.Engine.Platform;

/// <summary>The desktop's language for messages, as the locale variables name it ("ja_JP.UTF-8"), in POSIX
/// order: LC_ALL, then LC_MESSAGES, then LANG. Registered as a service by windowed runs only, so headless runs
/// do not depend on the machine's locale.</summary>
public sealed record DesktopLocale(string? Name)
{
    public static DesktopLocale FromEnvironment()
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrEmpty(value)) return new DesktopLocale(value);
        }
        return new DesktopLocale((string?)null);
    }
}
