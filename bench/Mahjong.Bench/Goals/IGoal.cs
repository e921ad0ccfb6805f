namespace Mahjong.Bench.Goals;

/// <summary>
/// One row group of the goal table: a measured figure against the goal the project holds it to. Goals are
/// found by reflection, so a new measurement is one class in this folder.
/// </summary>
public interface IGoal
{
    /// <summary>The area, used by <c>--goals FILTER</c> to run a subset ("frame", "board", "store", ...).</summary>
    string Area { get; }

    /// <summary>Runs the measurement (warm-up included) and returns one figure per goal it checks.</summary>
    IEnumerable<GoalFigure> Measure();
}

/// <summary>
/// One row: <paramref name="Measured"/> against <paramref name="Target"/> in <paramref name="Unit"/>; lower is
/// better unless <paramref name="HigherIsBetter"/>.
/// </summary>
public sealed record GoalFigure(string What, double Measured, double Target, string Unit, bool HigherIsBetter = false)
{
    public double Ratio => HigherIsBetter
        ? (Measured == 0 ? double.PositiveInfinity : Target / Measured)
        : (Target == 0 ? (Measured == 0 ? 0 : double.PositiveInfinity) : Measured / Target);

    public bool Met => HigherIsBetter ? Measured >= Target : Measured <= Target;
}
