namespace Game.util;

/// <summary>A record that visits its fields through a byte archive; the same code loads and saves it.</summary>
public interface ISerializable
{
    void Serialize(CSerialize ar);
}
