// Passes the command line to DesktopMain.Run, whose result becomes the process's exit code.
return Sorvell.Desktop.DesktopMain.Run(args);
