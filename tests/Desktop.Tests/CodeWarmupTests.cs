using HaulRoad.Engine.Physics;

namespace HaulRoad.Desktop.Tests;

public sealed class CodeWarmupTests
{
    [Fact]
    public void TheThrowawaySimulationMakesContactsBetweenItsShapesAndTheGround()
    {
        bool bodiesMade = false;
        int contacts = PhysicsWarmup.Run(() => bodiesMade = true);

        Assert.True(bodiesMade);

        // Six shapes and their stacked copies resting on the ground and on each other.
        Assert.True(contacts >= 12, $"{contacts} contacts");
    }

    [Fact]
    public void EveryThreadFinishesOverTypesWithGenericsOfEveryKind()
    {
        var warmup = CodeWarmup.Start([typeof(CodeWarmupTests).Assembly], threads: 2);
        warmup.WaitForPhysicsBodies();
        Assert.True(warmup.WaitForAll(TimeSpan.FromMinutes(2)));

        // This assembly's own methods, the generic ones with class stand-ins, at the least.
        Assert.True(warmup.Prepared > 50, $"{warmup.Prepared} methods");
    }

    // Shapes of generics the warm-up must get through: a class constraint, a struct one, one on another parameter.
    internal sealed class ClassBound<T>
        where T : class, IDisposable
    {
        public int Count(T item) => item.GetHashCode();
    }

    internal sealed class StructBound<T>
        where T : struct
    {
        public T Echo(T value) => value;
    }

    internal static class GenericMethods
    {
        public static TOut Convert<TIn, TOut>(TIn value, Func<TIn, TOut> map)
            where TIn : TOut => map(value);

        public static List<T> Many<T>(T one)
            where T : new() => [one, new T()];
    }
}
