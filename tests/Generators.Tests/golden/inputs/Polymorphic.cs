/*
 * Declares an abstract message, a derived kind with its own serialization name, and a carrier
 * whose two message fields are polymorphic, only the second being nullable.
 */
using Platform;

namespace Golden;

[UseStaticSerialization]
public abstract class Message
{
    public byte priority;
}

[UseStaticSerialization(serializationName: "Ping")]
public class PingMessage : Message
{
    public float sentTime;
}

[UseStaticSerialization]
public class Carrier
{
    [StaticSerializationField(polymorphic: true)]
    public Message message = null!;
    [StaticSerializationField(polymorphic: true, nullable: true)]
    public Message? reply;
    public Serialization.BufferAccess payload;
}
