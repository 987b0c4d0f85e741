/*
 * Supplies compiled calls for RunPathTests, which finds each method here by name and reads its IL
 * without running it. What matters is therefore which overload each body calls, not what it
 * returns.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Tests.RunPath;

/// <summary>One method for each kind of call the run may not make, and one with their safe counterparts, for the IL check to read.</summary>
internal static class PlatformDependentSamples
{
    public static float WideVector(float[] values) => Vector.Sum(new Vector<float>(values));

    public static float Fused(float a, float b, float c) => MathF.FusedMultiplyAdd(a, b, c);

    public static Vector2 Estimated(Vector2 a, Vector2 b, Vector2 c) => Vector2.MultiplyAddEstimate(a, b, c);

    /// <summary>
    /// The matrix overload must be caught although the quaternion overload of the same name is
    /// exempt; the exemption tells them apart by parameter types.
    /// </summary>
    public static Vector3 Transformed(Vector3 point, Matrix4x4 matrix) => Vector3.Transform(point, matrix);

    public static Vector2 Reflected(Vector2 direction, Vector2 normal) => Vector2.Reflect(direction, normal);

    public static int ParallelSum(int[] values)
    {
        int sum = 0;
        // The lambda's body compiles into another method, but the call to Parallel.For stays in
        // this one, where the test looks.
        Parallel.For(0, values.Length, i => Interlocked.Add(ref sum, values[i]));
        return sum;
    }

    public static int ParallelQuery(int[] values) => values.AsParallel().Sum();

    public static double Clock() => DateTime.Now.TimeOfDay.TotalSeconds;

    public static long Timer() => Stopwatch.GetTimestamp();

    public static float ReadNumber(string text) => float.Parse(text);

    public static string WriteNumber(double value) => value.ToString("F2");

    public static int Hash(string name) => name.GetHashCode();

    public static int Dice() => new System.Random().Next(6);

    /// <summary>
    /// No call here may yield a reason, so a rule that grows too broad fails on this method.
    /// </summary>
    public static float Safe(float[] values, string text, Vector2 a, Vector2 b, Quaternion q)
    {
        // Both quaternion calls are on the ExactMultiplyAdds list, so they pass through the
        // exemption.
        var sum = a + b * 2f + new Vector2(Vector3.Transform(Vector3.UnitX, q * q).X);
        float parsed = float.Parse(text, CultureInfo.InvariantCulture);
        string written = parsed.ToString("F2", CultureInfo.InvariantCulture);
        return sum.X + values.Length + new System.Random(5).Next(6) + written.Length + Quaternion.Normalize(q).W + RunMath.Sin(parsed);
    }
}
