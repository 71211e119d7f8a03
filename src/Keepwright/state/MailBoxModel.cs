using Keepwright.State.Balance;

namespace Keepwright.State;

/// <summary>
/// One mail entry: its own copy of the message row and two marks that only go from 0 to 1. The row is
/// immutable, so an entry may share it with the design data.
/// </summary>
[Serializable]
public partial class MailBoxModel
{
    public MailBoxMessage MailMessage;
    public int Id;
    public byte Read;
    public byte Received;

    /// <summary>For the reader of saved data.</summary>
    public MailBoxModel() => MailMessage = new MailBoxMessage();

    public MailBoxModel(MailBoxMessage message)
    {
        MailMessage = message;
        Id = message.Id;
    }

    /// <summary>The message was opened.</summary>
    public void SetReadMark() => Read = 1;

    /// <summary>Its rewards were taken.</summary>
    public void SetReceivedMark() => Received = 1;

    public void CopyFrom(MailBoxModel source)
    {
        MailMessage = source.MailMessage;
        Id = source.Id;
        Read = source.Read;
        Received = source.Received;
    }
}
