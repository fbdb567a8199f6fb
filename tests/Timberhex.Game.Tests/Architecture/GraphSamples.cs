/*
 * Gives a type-use graph known input: small nested types whose bodies do almost nothing, so that
 * each edge has one known cause. They share one namespace and one outermost type, so a grouping
 * can tell them apart only by the nesting list it is given. The later types use each other instead
 * of Target, as a two-way pair and as a ring of three.
 */
namespace Timberhex.Game.Tests.Architecture;

/// <summary>
/// Groups of types for <see cref="TypeUseGraphTests"/>: each one but <see cref="Quiet"/> and <see cref="Target"/>
/// uses <see cref="Target"/> in one way only, which the compiled code keeps in a different place.
/// </summary>
internal static class GraphSamples
{
    internal class Target
    {
        /// <summary>
        /// Must stay a field: a const would be copied into Read as a number, and the compiled code
        /// would hold no reference to Target.
        /// </summary>
        public static int Shared = 1;
        public static int Count() => 1;
    }

    internal interface ITarget;

    internal sealed class TargetException : Exception;

    [AttributeUsage(AttributeTargets.All)]
    internal sealed class TargetAttribute : Attribute;

    internal sealed class Quiet
    {
        public int Value = 1;
        public int Twice() => Value * 2;
    }

    internal sealed class FieldType
    {
        public Target? Field { get; set; }
    }

    internal sealed class GenericArgument
    {
        public List<Target> Fields = [];
    }

    internal sealed class BaseType : Target;

    internal sealed class Interface : ITarget;

    internal sealed class Parameter
    {
        /// <summary>
        /// The null test compiles to a plain comparison that names no type, so Target shows in the
        /// signature alone.
        /// </summary>
        public static bool Take(Target target) => target is not null;
    }

    internal sealed class StaticField
    {
        public static int Read() => Target.Shared;
    }

    internal sealed class CallInLambda
    {
        /// <summary>
        /// The lambda's body moves to a nested closure class, so Make itself holds no call to
        /// Target.
        /// </summary>
        public static Func<int> Make() => () => Target.Count();
    }

    internal sealed class CallInIterator
    {
        public static IEnumerable<int> Run()
        {
            yield return Target.Count();
        }
    }

    internal sealed class CallInAsync
    {
        public static async Task<int> Run()
        {
            // The code around this await moves to a nested state machine's MoveNext.
            await Task.Yield();
            return Target.Count();
        }
    }

    internal sealed class TypeOf
    {
        public static Type Which() => typeof(Target);
    }

    internal sealed class GenericMethodArgument
    {
        /// <summary>
        /// Target appears just as the type argument of the call, in a method specification.
        /// </summary>
        public static int None() => Array.Empty<Target>().Length;
    }

    internal sealed class Catch
    {
        public static bool Safe(Action action)
        {
            // The caught type is named in the method's exception table, not by an instruction.
            try { action(); return true; }
            catch (TargetException) { return false; }
        }
    }

    [Target]
    internal sealed class Attributed;

    internal sealed class Ping
    {
        public static int Serve() => Pong.Count;
        public static int Count => 1;
    }

    internal sealed class Pong
    {
        public static int Return() => Ping.Count;
        public static int Count => 2;
    }

    // Rock uses Paper, Paper uses Scissors, Scissors uses Rock: no two of them use each other, yet they go round.
    internal sealed class Rock
    {
        public static int Beats() => Paper.Count;
        public static int Count => 3;
    }

    internal sealed class Paper
    {
        public static int Beats() => Scissors.Count;
        public static int Count => 4;
    }

    internal sealed class Scissors
    {
        public static int Beats() => Rock.Count;
        public static int Count => 5;
    }
}
