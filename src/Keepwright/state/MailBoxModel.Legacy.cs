namespace Keepwright.State;

public partial class MailBoxModel
{
    /// <summary>The record of the earlier binary save: <see cref="Id"/> (int32), <see cref="Read"/>, <see cref="Received"/> (a byte each).</summary>
    public byte[] Serialize() => [.. GameSerializer.GetBytes(Id), Read, Received];
}
