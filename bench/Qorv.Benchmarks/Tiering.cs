namespace Qorv.Benchmarks;

/// <summary>
/// The runtime compiles a method quickly first and again, optimised with what its first calls showed, a while after it
/// has been called enough; a frame stepped before then runs slower code than the game runs a minute in. A hand run
/// steps a throwaway copy of its scene until nothing new has been compiled for a while, so the frames it measures
/// run the code the game settles on, on the same scene as before.
/// </summary>
public static class Tiering
{
    /// <summary>Steps frames until none of the last <paramref name="quietFrames"/> compiled a method (at least
    /// <paramref name="minFrames"/>, at most <paramref name="maxFrames"/>); answers how many were stepped.</summary>
    public static int Settle(Action frame, int minFrames = 300, int quietFrames = 200, int maxFrames = 5000)
    {
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        int quiet = 0, stepped = 0;
        while (stepped < maxFrames && (stepped < minFrames || quiet < quietFrames))
        {
            frame();
            stepped++;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }
        return stepped;
    }
}
