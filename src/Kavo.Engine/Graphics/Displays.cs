namespace Kavo.Engine;

/// <summary>The current engine's displays; every member is safe from any thread.</summary>
public static class Displays
{
    private static DisplayTable Table => (Engine.Current ?? throw new InvalidOperationException("no engine has been created")).Displays;

    /// <summary>Number of displays the application offers.</summary>
    public static int Count => Table.Count;

    /// <summary>Asks for a display to be activated at the start of the next frame.</summary>
    public static void Activate(int index) => Table.Activate(index);

    /// <summary>Asks for a display's rendering resolution at the start of the next frame.</summary>
    public static void SetRenderingResolution(int index, int width, int height) => Table.SetRenderingResolution(index, width, height);
}
