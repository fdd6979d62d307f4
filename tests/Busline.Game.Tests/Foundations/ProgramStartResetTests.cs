/*
 * Checks that ClassWideState puts static fields back to the values they have at program start, so
 * that one test or game run cannot leak into the next. Snapshot resets and records every mutable
 * field, Different supplies a changed value for each, and after a second reset SameValue compares
 * the result with the record. A small Fixture class covers the kinds of field one by one.
 */
using System.Reflection;
using Busline.Engine.Core;

namespace Busline.Game.Tests.Foundations;

[Collection("ClassWide")]
public class ProgramStartResetTests
{
    /// <summary>Every class-wide field of the game, read right after a program-start reset.</summary>
    private static List<(FieldInfo Field, object? Initial)> Snapshot(IEnumerable<Assembly> assemblies)
    {
        // Without this reset the recorded values could be what an earlier test left behind.
        ClassWideState.ResetAll();
        var list = new List<(FieldInfo, object?)>();
        foreach (var a in assemblies)
            foreach (var f in ClassWideState.MutableFields(a))
                list.Add((f, f.GetValue(null)));
        return list;
    }

    private static IEnumerable<Assembly> GameAssemblies() => new[]
    {
        typeof(ClassWideState).Assembly,                       // engine
        typeof(Busline.Driving.AssemblyMarker).Assembly,       // vehicles and traffic
        typeof(Busline.Game.AssemblyMarker).Assembly,          // the game's components
    };

    [Fact]
    public void The_reset_puts_every_class_wide_field_of_the_game_back_to_its_program_start_value()
    {
        var fields = Snapshot(GameAssemblies());
        // All the fields are changed before the one reset, so a value that the reset derives from
        // another field would show up as wrong.
        foreach (var (f, initial) in fields) f.SetValue(null, Different(f.FieldType, initial));
        ClassWideState.ResetAll();
        // Missed fields are collected first, so one failing run names them all.
        var missed = new List<string>();
        foreach (var (f, initial) in fields)
            if (!SameValue(initial, f.GetValue(null))) missed.Add(f.DeclaringType!.FullName + "." + f.Name);
        Assert.True(missed.Count == 0, "not put back by the program-start reset: " + string.Join(", ", missed));
    }

    [Fact]
    public void The_reset_handles_fields_with_and_without_initialisers_and_skips_constants()
    {
        Fixture.Plain = 5;
        Fixture.Initialised = 99;
        Fixture.Name = "changed";
        Fixture.Items.Add(1);
        // The old list holds a 1 and the new one holds 4 and 5, so only a newly made list can be
        // empty after the reset.
        Fixture.Items = new List<int> { 4, 5 };
        ClassWideState.Reset(typeof(Fixture).Assembly);
        Assert.Equal(0, Fixture.Plain);
        Assert.Equal(3, Fixture.Initialised);
        Assert.Equal("start", Fixture.Name);
        Assert.Empty(Fixture.Items);
        // Never changed above: the reset must run the initialiser again and not leave the field at
        // zero.
        Assert.Equal(1f, Fixture.Health);
    }

    private static class Fixture
    {
        public const int Constant = 8;
        public static int Plain;
        public static int Initialised = 3;
        public static string Name = "start";
        public static List<int> Items = new();
        public static float Health = 1f;
    }

    /// <summary>
    /// Makes a value unlike the current one, by type: 3 becomes 4, true becomes false, and an
    /// object becomes null. A null reference becomes a new object, or stays null if its type has no
    /// parameterless constructor.
    /// </summary>
    private static object? Different(Type t, object? v)
    {
        if (t == typeof(bool)) return !(bool)v!;
        if (t == typeof(int)) return (int)v! + 1;
        if (t == typeof(long)) return (long)v! + 1;
        if (t == typeof(float)) return (float)v! + 1.5f;
        if (t == typeof(double)) return (double)v! + 1.5;
        if (t == typeof(string)) return (string?)v + "~changed";
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t);
            // Takes the first enum value that differs. An enum with a single value has none, so
            // the current one is returned.
            foreach (var x in values) if (!x.Equals(v)) return x;
            return v;
        }
        if (t.IsValueType) return v; // structs: compared by value; nothing safe to invent
        if (v != null) return null;
        try { return Activator.CreateInstance(t); } catch (MissingMethodException) { return null; }
    }

    private static bool SameValue(object? initial, object? now)
    {
        // Null matches only null, and the check must come first because GetType below needs an
        // object.
        if (initial == null || now == null) return initial == null && now == null;
        var t = initial.GetType();
        // The values arrive boxed, so Equals is used to compare their content, where == would
        // compare the boxes.
        if (t.IsValueType || t == typeof(string)) return initial.Equals(now);
        // A reference is made afresh by the reset: same type, and not the object left behind.
        return t == now.GetType();
    }
}
