namespace Exhibition.Stage;

/// <summary>Anything with a numeric identity: back-end records and the hall's props.</summary>
public interface IID
{
    int ID { get; set; }
}
