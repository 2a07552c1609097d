namespace Stockade.Engine.Content;

/// <summary>
/// An authored record that checks what its field types alone cannot, once every file is read and
/// its references are set; problems are reported at the record's place in its file.
/// </summary>
public interface IValidatedRecord
{
    void Validate(ContentValidation validation);
}
