using System.ComponentModel;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;

namespace Brindle.Debug;

public enum DebugOptionKind { Float, Integer, Enum, Boolean, Action }

/// <summary>
/// One option of a container, read from its attributes: a read/write number, enumeration or switch property,
/// or a public method without arguments (an action).
/// </summary>
public sealed class DebugOption
{
    private readonly PropertyInfo? _property;
    private readonly MethodInfo? _method;

    private DebugOption(object container, MemberInfo member, DebugOptionKind kind)
    {
        Container = container;
        Member = member;
        Kind = kind;
        Name = member.Name;
        Category = member.GetCustomAttribute<CategoryAttribute>()?.Category ?? "Default";
        DisplayName = member.GetCustomAttribute<DisplayNameAttribute>()?.DisplayName ?? member.Name;
        Sort = member.GetCustomAttribute<SortAttribute>()?.Order ?? 0;
        if (member.GetCustomAttribute<NumberRangeAttribute>() is { } range) (Min, Max) = (range.Min, range.Max);
        Increment = member.GetCustomAttribute<IncrementAttribute>()?.Step ?? (kind == DebugOptionKind.Integer ? 1 : 0.1);
        _property = member as PropertyInfo;
        _method = member as MethodInfo;
        // Numbers are read every frame while the panel is open: through a typed delegate, without boxing.
        if (_property?.GetMethod is { } getter)
        {
            if (kind == DebugOptionKind.Float && _property.PropertyType == typeof(float))
            {
                var read = getter.CreateDelegate<Func<float>>(container);
                _readNumber = () => read();
            }
            else if (kind == DebugOptionKind.Integer)
            {
                var read = getter.CreateDelegate<Func<int>>(container);
                _readNumber = () => read();
            }
        }
    }

    private readonly Func<double>? _readNumber;

    public object Container { get; }
    public MemberInfo Member { get; }
    public DebugOptionKind Kind { get; }
    public string Name { get; }
    public string Category { get; }
    public string DisplayName { get; }
    public int Sort { get; }
    public double? Min { get; }
    public double? Max { get; }
    public double Increment { get; }

    /// <summary>The enumeration's type, for an enumeration option.</summary>
    public Type? EnumType => Kind == DebugOptionKind.Enum ? _property!.PropertyType : null;

    public object? Value
    {
        get => _property?.GetValue(Container);
        set => _property?.SetValue(Container, value);
    }

    /// <summary>Runs an action option.</summary>
    public void Invoke() => _method?.Invoke(Container, null);

    /// <summary>The number, clamped to the range and, for a number, put on the increment's grid from the minimum.</summary>
    public double Snap(double value)
    {
        if (Min is { } lo && Max is { } hi) value = Math.Clamp(value, lo, hi);
        double origin = Min ?? 0;
        if (Increment > 0) value = origin + Math.Round((value - origin) / Increment) * Increment;
        if (Min is { } lo2 && Max is { } hi2) value = Math.Clamp(value, lo2, hi2);
        return Kind == DebugOptionKind.Integer ? Math.Round(value) : Math.Round(value, 6);
    }

    /// <summary>Sets a number option from <paramref name="value"/>, snapped.</summary>
    public void SetNumber(double value)
    {
        double v = Snap(value);
        Value = Kind == DebugOptionKind.Integer ? (object)(int)v : (float)v;
    }

    public double Number => _readNumber?.Invoke() ?? Value switch { float f => f, int i => i, double d => d, _ => 0 };

    /// <summary>Steps an enumeration option to the next (or previous) member, wrapping round.</summary>
    public void StepEnum(int direction)
    {
        // The members as underlying numbers, each turned back into the enumeration (no array of it is made).
        var raw = Enum.GetValuesAsUnderlyingType(EnumType!);
        var values = new object[raw.Length];
        for (int i = 0; i < raw.Length; i++) values[i] = Enum.ToObject(EnumType!, raw.GetValue(i)!);
        int at = Array.IndexOf(values, Value);
        Value = values[((at + direction) % values.Length + values.Length) % values.Length];
    }

    public string ValueText => Kind switch
    {
        DebugOptionKind.Float => Number.ToString("0.00", CultureInfo.InvariantCulture),
        DebugOptionKind.Integer => Number.ToString("0", CultureInfo.InvariantCulture),
        DebugOptionKind.Boolean => Value is true ? "On" : "Off",
        DebugOptionKind.Action => "",
        _ => Value?.ToString() ?? "",
    };

    /// <summary>The options of <paramref name="container"/> in their categories (by name), each category sorted.</summary>
    /// <summary>What <see cref="Read"/> looks up on a container's type.</summary>
    public const DynamicallyAccessedMemberTypes ReadMembers = DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicMethods;

    /// <param name="type">The container's type as registered (its members are kept for the panel).</param>
    public static IReadOnlyList<IGrouping<string, DebugOption>> Read(object container, [DynamicallyAccessedMembers(ReadMembers)] Type type)
    {
        var list = new List<DebugOption>();
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
        {
            if (!p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0 || p.SetMethod?.IsPublic != true) continue;
            var t = p.PropertyType;
            DebugOptionKind? kind = t == typeof(float) || t == typeof(double) ? DebugOptionKind.Float
                : t == typeof(int) ? DebugOptionKind.Integer
                : t == typeof(bool) ? DebugOptionKind.Boolean
                : t.IsEnum ? DebugOptionKind.Enum : null;
            if (kind is { } k) list.Add(new DebugOption(container, p, k));
        }
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
        {
            if (m.IsSpecialName || m.GetParameters().Length > 0 || m.ReturnType != typeof(void) || m.IsGenericMethod) continue;
            list.Add(new DebugOption(container, m, DebugOptionKind.Action));
        }
        // Equal sort orders keep the order of declaration, methods before properties (as their metadata
        // tables come); the list's own order stands for it, since a native build has no metadata tokens.
        return list
            .Select((o, i) => (Option: o, Order: (o.Member is MethodInfo ? 0 : 1, i)))
            .OrderBy(x => x.Option.Sort).ThenBy(x => x.Order)
            .Select(x => x.Option)
            .GroupBy(o => o.Category)
            .OrderBy(g => g.Key, StringComparer.Ordinal)
            .ToList();
    }
}
