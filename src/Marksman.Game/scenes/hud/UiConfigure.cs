namespace Marksman.Game;

/// <summary>Sets up a freshly added component in one expression.</summary>
internal static class UiConfigure
{
    public static T Configure<T>(this T component, Action<T> setup)
    {
        setup(component);
        return component;
    }
}
