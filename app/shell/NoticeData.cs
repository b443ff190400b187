namespace Lumvex.App.Shell;

/// <summary>One start notice. Partial: the service client's reply records add its fields.</summary>
public partial class NoticeData
{
}
