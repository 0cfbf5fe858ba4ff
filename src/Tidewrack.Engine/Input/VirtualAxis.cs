namespace Tidewrack.Engine;

/// <summary>A named axis value that a component owns and sets (an on-screen stick); readers poll it by name
/// through <see cref="Input.GetAxisRaw"/>.</summary>
public sealed class VirtualAxis
{
    public VirtualAxis(string name) => Name = name;

    public string Name { get; }

    public float Value { get; private set; }

    /// <summary>Still on its name's registration stack.</summary>
    public bool IsRegistered { get; internal set; }

    public void Update(float value) => Value = float.IsFinite(value) ? value : 0f;

    /// <summary>Takes this axis off its name's stack; the registration below it shows through again.</summary>
    public void Unregister() => Input.UnregisterVirtualAxis(this);
}
