// The command line and the window lands with the hosting work; until then this prints the usage.
Console.WriteLine("kestrow: the desktop host is not wired yet");
return 0;
