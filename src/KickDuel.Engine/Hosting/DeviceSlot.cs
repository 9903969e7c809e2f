namespace KickDuel.Engine.Hosting;

/// <summary>
/// A global access point that is really per device: a static <c>DeviceSlot</c> field is immutable,
/// its value lives in the current <see cref="DeviceContext"/>. Two devices in one process see two values.
/// An optional factory gives each device its own first value when the slot is first read.
/// </summary>
public sealed class DeviceSlot<T>
{
    private readonly Func<T>? _create;

    public DeviceSlot(Func<T>? create = null)
    {
        _create = create;
        Index = DeviceContext.AllocateSlotIndex();
    }

    internal int Index { get; }

    public T Value
    {
        get => DeviceContext.Current.GetSlot(this);
        set => DeviceContext.Current.SetSlot(this, value);
    }

    internal T CreateInitial() => _create is null ? default! : _create();
}
