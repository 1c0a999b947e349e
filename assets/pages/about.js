// Says when the page was opened, so a reopened page shows it was loaded again.
document.getElementById("opened").textContent = "Opened " + new Date().toLocaleString() + ".";
