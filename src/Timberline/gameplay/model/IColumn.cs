/// <summary>Marks a board column; it declares nothing of its own.</summary>
public interface IColumn
{
}
