/*
 * Pins the float-to-int rounding of GameMath with one table of literal cases.
 */
using NimbrelGame.Core.Configuration;
using Xunit;

namespace NimbrelGame.Core.Tests.Configuration;

public sealed class GameMathTests
{
    /// <summary>
    /// Ties go to the even neighbour, so 1.5 and 2.5 both give 2. NaN gives 0, and values too large
    /// for an int stop at its limits.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    [InlineData(float.NaN, 0)]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    public void Rounds_halves_to_even_and_saturates(float value, int expected)
        => Assert.Equal(expected, GameMath.RoundToInt(value));
}
