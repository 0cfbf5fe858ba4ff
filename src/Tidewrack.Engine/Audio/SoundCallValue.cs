namespace Tidewrack.Engine;

/// <summary>What a logged sound call carries besides its verb and event.</summary>
internal enum SoundCallValue
{
    None,
    Number,
    Point,
}
