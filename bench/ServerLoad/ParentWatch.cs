namespace ServerLoad;

/// <summary>A child process of the run: the parent holds its standard input open while it wants it alive.</summary>
internal static class ParentWatch
{
    /// <summary>Ends this process with <paramref name="exitCode"/> once the parent closes standard input (or dies).</summary>
    public static void EndWithParent(int exitCode) => _ = Task.Run(() =>
    {
        Console.In.ReadToEnd();
        Environment.Exit(exitCode);
    });
}
