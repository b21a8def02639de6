namespace Kavro.Protocol.Rules;

/// <summary>Squares walked by one token, position by position, computed as they are read.</summary>
public readonly struct TokenWalk
{
    private readonly int _seat, _first, _count, _direction;

    private TokenWalk(int seat, int first, int count, int direction)
    {
        _seat = seat;
        _first = first;
        _count = count;
        _direction = direction;
    }

    /// <summary>A move from <paramref name="from"/>: out of the base onto the start square, else the next squares of the route.</summary>
    public static TokenWalk Forward(int seat, int from, int steps) =>
        new(seat, from == LudoRules.Base ? 0 : LudoRules.TravelOf(seat, from) + 1, steps, 1);

    /// <summary>A capture's way back: from the capture square down to the start square.</summary>
    public static TokenWalk Back(int seat, int square)
    {
        var t = LudoRules.TravelOf(seat, square);
        return new(seat, t, t + 1, -1);
    }

    public int Count => _count;

    /// <summary>Position of the square entered at step <paramref name="i"/> (0-based).</summary>
    public int this[int i] => (uint)i < (uint)_count
        ? LudoRules.PositionOf(_seat, _first + _direction * i)
        : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Travel index of step <paramref name="i"/> along the seat's route.</summary>
    public int TravelAt(int i) => _first + _direction * i;

    public int[] ToArray()
    {
        var a = new int[_count];
        for (var i = 0; i < _count; i++) a[i] = this[i];
        return a;
    }
}
