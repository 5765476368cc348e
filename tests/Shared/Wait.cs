using Marksman.Engine.Core;
using Xunit.Sdk;

namespace Marksman.Tests;

/// <summary>
/// The one way a test waits for the game: run it on until a condition holds, and fail, saying what
/// never happened, once the game's clock has gone a bound past the start. A broken game then fails
/// its test instead of hanging the run.
/// </summary>
public static class Wait
{
    /// <summary>
    /// Calls <paramref name="step"/> (a frame, a script line) until <paramref name="condition"/>
    /// holds, and returns the game time that took. Fails the test after <paramref name="seconds"/> of
    /// the game's unscaled clock, which runs on through pauses and slow motion.
    /// </summary>
    public static double Until(Func<bool> condition, double seconds, Action step, string what)
    {
        double start = Time.GameTime, bound = Time.RealTime + seconds;
        int frame = Time.FrameCount;
        while (!condition())
        {
            if (Time.RealTime > bound) throw new XunitException($"Waited {seconds} s of game time, and {what} never happened");
            step();
            // A step that runs no frame would never reach the bound.
            if (Time.FrameCount == frame) throw new XunitException($"Waiting for {what}: the step ran no frame");
            frame = Time.FrameCount;
        }
        return Time.GameTime - start;
    }
}
