namespace Downdraft.Platform; public partial class GameObject { }
