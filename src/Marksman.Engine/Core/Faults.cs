namespace Marksman.Engine.Core;

/// <summary>How a fault names the code that threw, so its one log line says where to look.</summary>
public static class Faults
{
    /// <summary>The declaring type and method of a callback ("MainMenuUINavigator.backPressed"); a lambda shows its compiler name inside its type.</summary>
    public static string Name(Delegate callback) =>
        (callback.Method.DeclaringType?.Name is { } type ? type + "." : "") + callback.Method.Name;
}
