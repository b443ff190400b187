# The acorn shop from the home room in Japanese: the language switched in the settings, then the acorn widget
# leads through the age question to the shop and the store's own sheet; Cancel changes nothing, Buy ends in the
# completion sheet, and the home room shows the new balance.
#! after first-start.story
#! window 450x800
timeout 60
wait-scene 05 World
wait-text Welcome to Lumvex
wait-screen MyRoom View
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-still
tap-name SettingsButton
wait-text Settings
wait-screen Setting View
tap-text Language
wait-screen Language View
wait-text Show the app in Japanese
tap-text Show the app in Japanese
wait-still
tap-text Save
wait-log user/modify_language
wait-scene 05 World
wait-still
# The room opens with the gift box again (in Japanese now), its gifts still waiting; closed as a user would.
wait-text ギフトボックス
tap-text OK
tap-name AcornMenu
wait-text 年齢を教えてください
wait-still
shot age-check.png
tap-name Bracket2
wait-screen Billing View
wait-text どんぐりショップ
wait-text $4.99
wait-still
shot billing.png
# The shop's legal page comes from the local service, as the terms do.
tap-text 資金決済法に基づく表示
wait-log pages/payment_ja.html shown
wait-still
shot billing-payment.png
key back
wait-text どんぐりショップ
wait-still
tap-name Pack550
wait-log payment/get_charge_no
# The busy veil stays under the store's sheet until the purchase ends: the sheet's text is what is waited for.
wait-text Test purchase: no money is taken.
shot store-sheet.png
tap-name StoreCancel
wait-log PurchaseFailureReason UserCancelled
wait-still
# Cancel changed nothing.
wait-text 300
tap-name Pack550
wait-text Test purchase: no money is taken.
tap-name StoreBuy
wait-log payment/credit_charge
wait-text ご購入ありがとうございます！
wait-log payment/complete_charge
wait-still
shot purchase-complete.png
tap-text OK
wait-still
key back
wait-still
# The home room shows the service's new balance.
wait-text 850
shot wallet-home.png
quit
