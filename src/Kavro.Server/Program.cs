var builder = WebApplication.CreateBuilder(args);
var app = builder.Build();
app.MapGet("/new_ludo_kavro/", () => "Kavro Ludo");
app.Run();
